using Lumvex.Engine.Input;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Shell.Text;

/// <summary>
/// Press and hold a text for more than 0.2 s: the shown text goes to the clipboard, the element pulses, and the
/// text toggles between its own wording and a translation into the device's language.
/// </summary>
public sealed class Copy : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float HoldTime = 0.2f;

    [Wired] public Label target = null!;
    public float time;
    public bool pressed;
    public bool translated;
    public string original = "";

    public void OnPointerDown(PointerEventData e)
    {
        time = 0;
        pressed = true;
    }

    public void OnPointerUp(PointerEventData e) => pressed = false;

    protected override void Update()
    {
        if (!pressed) return;
        time += Time.DeltaTime;
        if (time <= HoldTime) return;

        Device.SetClipboard(target.Text);
        pressed = false;
        Pulse();
        if (translated)
        {
            translated = false;
            target.Text = original;
            return;
        }
        original = target.Text;
        var shown = target;
        GoogleTranslatorWithAuth.Get(Engine).TranslateText(new GetLanguageCode(Engine.GetSystem<AppState>()).ToString(), original, (success, text) =>
        {
            if (!success || !IsAlive || !shown.IsAlive) return;
            translated = true;
            shown.Text = Tidy(text);
        });
    }

    void Pulse()
    {
        var s = Rect.LocalScale;
        Rect.TweenScale(s * 1.05f, 0.1f).OnComplete(() =>
        {
            if (IsAlive) Rect.TweenScale(s, 0.1f);
        });
    }

    /// <summary>Takes out the blanks translations put after "#" and "/" and around "=".</summary>
    public static string Tidy(string text) =>
        (text ?? "").Replace("# ", "#").Replace("/ ", "/").Replace(" = ", "=");
}
