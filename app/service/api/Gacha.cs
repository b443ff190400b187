/*
 * Fetches one studio: the request sends its id as "studio_id" to "studio/get", and the reply
 * builds the studio from "studio_detail" after the base has read the node.
 */
using Lumvex.App.Worlds;
using Lumvex.Engine;

namespace Lumvex.App.Service;

public class ReqGetStudio : RequestAfterLogin
{
    public int studioId;
    public override string Url => ApiUrl("studio/get");
    public override void ToJson(JsonObjectBuilder node) => node.Set("studio_id", studioId);
}

public class ResGetStudio : Response
{
    public StudioWithUserData studio = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        studio = new StudioWithUserData(node["studio_detail"]);
    }
}
