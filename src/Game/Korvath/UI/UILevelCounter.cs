/*
 * Writes the current level's number into a text when SignalBus.LevelStart fires, listening from
 * initialisation until destruction.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>The shown level number.</summary>
public class UILevelCounter : UIElement
{
    public Engine.UI.Text? text;
    public string textFormat = "{0}";

    protected override void OnInit() => SignalBus.LevelStart.AddListener(OnLevelStart);

    void OnLevelStart()
    {
        // The index counts from zero, so index 0 is shown as 1.
        int shown = LevelManager.Instance.CurrentLevelViewIndex + 1;
        string value;
        // A format such as "{1}" asks for a missing argument and throws; the error is logged and
        // the plain number shown. A null format counts as "{0}".
        try { value = string.Format(System.Globalization.CultureInfo.InvariantCulture, textFormat ?? "{0}", shown); }
        catch (FormatException)
        {
            Log.Error($"Text format \"{textFormat}\" of '{SceneObject.Name}' is not a format with one argument {{0}}.");
            value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (text.Exists()) text!.Value = value;
    }

    protected override void OnDestroy() => SignalBus.LevelStart.RemoveListener(OnLevelStart);
}
