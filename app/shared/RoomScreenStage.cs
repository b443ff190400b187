namespace Lumvex.App.Shared;

/// <summary>
/// The room a room screen stands its owner's avatar in, with the touch marker and the owner's bubble over the
/// head; the avatar registers its template at <see cref="TemplatePath"/>.
/// </summary>
public interface IRoomScreenStage : IRoomStage
{
    const string TemplatePath = "RoomCanvas";

    /// <summary>The avatar's feet below the stage's centre, where a room puts its floor.</summary>
    const float FeetBelowCentre = 550;

    /// <summary>The touch marker, hidden until shown.</summary>
    GameObject Touch { get; }

    /// <summary>Clears the stage and draws the model afresh.</summary>
    void Reset(Model? model);

    void SetTouch(bool show);

    /// <summary>Puts a showing marker over the avatar's head.</summary>
    void UpdateTouch();

    /// <summary>Shows the bubble with the text, unless it is empty.</summary>
    void SetComment(string? text);

    /// <summary>Puts a showing bubble beside the avatar's head.</summary>
    void UpdateComment();

    void ShowComment(bool show);
}
