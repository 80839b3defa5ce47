using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>
/// A line of text naming the key of an action ("Esc: back"), kept true when the player changes that key. It never
/// reads the keyboard.
/// </summary>
public class KeyHint : Behaviour
{
    public Text? Text;
    public KeyAction Action;
    /// <summary>The line with {0} where the key's name goes.</summary>
    public string Format = "{0}";

    Key shown = Key.Count;

    protected override void Awake() => Text ??= GetComponent<Text>();

    protected override void Update()
    {
        if (!PlayerSettings.HasInstance || !Text.Exists()) return;
        var key = PlayerSettings.Instance.Keys.Primary(Action);
        if (key == shown) return;
        shown = key;
        Text!.Value = string.Format(Format, KeyBindings.KeyName(key));
    }
}
