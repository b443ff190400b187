using Lumvex.App.Outfit;
using Lumvex.Engine;

namespace Lumvex.App.Service;

// The "coordination/" segment: the outfit the share pop-up loads.

public abstract class ReqCodiId : RequestAfterLogin
{
    public int codiId;
    public override void ToJson(JsonObjectBuilder node) => node.Set("coordination_id", codiId);
}

/// <summary>406 is an answer too: the outfit has been deleted.</summary>
public class ReqGetCodi : ReqCodiId
{
    public const int Deleted = 406;
    public override string Url => ApiUrl("coordination/get");
    protected override bool IsAcceptedCode(int code) => code == Deleted || base.IsAcceptedCode(code);
}

public class ResGetCodi : Response
{
    public CodiData codiData = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        codiData = new CodiData(node["coordination"]);
    }
}
