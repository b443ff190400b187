namespace Lumvex.App.Kit;

/// <summary>
/// Replaces its label's template text (a text key) by its text in the app language each time it is enabled,
/// then disables itself. It keeps the key, so enabling it again after a language reload shows the new language.
/// </summary>
public sealed class TextSetter : Component
{
    /// <summary>The text key; when unset, the label's template text on the first enable.</summary>
    public string key = "";

    Label? m_Text;
    bool found;

    /// <summary>The label on the setter's own object, found on first use.</summary>
    public Label? Text
    {
        get
        {
            if (!found) { m_Text = GetComponent<Label>(); found = true; }
            return m_Text;
        }
    }

    protected override void OnEnable()
    {
        var label = Text;
        if (label != null)
        {
            if (key.Length == 0) key = label.Text;
            label.Text = Look.T(label, key);
        }
        Enabled = false;
    }
}
