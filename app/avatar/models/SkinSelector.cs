namespace Lumvex.App.Avatar.Models;

/// <summary>A skin colour chosen, 1 to 5.</summary>
public delegate void SkinEvent(int skin);

/// <summary>The five skin-colour toggles; a turn-on raises <see cref="OnSkinChanged"/> only once the model is drawn.</summary>
public sealed class SkinSelector : Component
{
    public const int Colors = 5;

    public bool inited;
    /// <summary>The toggles of colours 1 to 5, in that order.</summary>
    public Toggle[] skins = [];
    [field: NonCloned] public event SkinEvent? OnSkinChanged;

    /// <summary>Connects the toggles' changes to the five handlers.</summary>
    public void Hook()
    {
        for (var i = 0; i < skins.Length; i++)
        {
            var n = i + 1;
            skins[i].ValueChanged += on => OnChangeSkin(n, on);
        }
    }

    public void Clear() => inited = false;

    /// <summary>Turns the colour's toggle on first, then becomes ready, so its own change raises nothing.</summary>
    public void Init(int color)
    {
        if (color >= 1 && color <= skins.Length) skins[color - 1].IsOn = true;
        else Show(color);
        inited = true;
    }

    /// <summary>Lights the colour's toggle (none outside 1 to 5) without raising anything.</summary>
    public void Show(int color)
    {
        if (color >= 1 && color <= skins.Length) skins[color - 1].SetIsOnWithoutNotify(true);
        for (var i = 0; i < skins.Length; i++)
            if (i != color - 1) skins[i].SetIsOnWithoutNotify(false);
    }

    public void OnChangeSkin1(bool isOn) => OnChangeSkin(1, isOn);
    public void OnChangeSkin2(bool isOn) => OnChangeSkin(2, isOn);
    public void OnChangeSkin3(bool isOn) => OnChangeSkin(3, isOn);
    public void OnChangeSkin4(bool isOn) => OnChangeSkin(4, isOn);
    public void OnChangeSkin5(bool isOn) => OnChangeSkin(5, isOn);

    void OnChangeSkin(int n, bool isOn)
    {
        if (inited && isOn) OnSkinChanged?.Invoke(n);
        // A tap on the lit colour keeps it lit: the toggles let one go off only so that none is lit before a model shows.
        else if (!isOn && skins.All(t => !t.IsOn)) skins[n - 1].SetIsOnWithoutNotify(true);
    }
}
