using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>The pause screen over a level: resume, settings, quit, and why it paused when a pad came or went.</summary>
public class UIPauseFrame : UIFrame
{
    public Button? ResumeButton;
    public Button? SettingsButton;
    public Button? QuitButton;
    public Text? Notice;

    /// <summary>A line under the title; empty hides it.</summary>
    public void ShowNotice(string text)
    {
        if (Notice.Exists()) Notice!.Value = text;
    }
}
