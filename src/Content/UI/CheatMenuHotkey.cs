using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;

namespace Content.UI;

/// <summary>F1 in a level brings the cheat menu back or puts it away.</summary>
public sealed class CheatMenuHotkey : Behaviour
{
    public UICheatMenu? Menu;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.F1) || !Menu.Exists() || SignalBus.RaidScene.Value == null) return;
        var obj = Menu!.SceneObject;
        bool shown = obj.ActiveSelf && Menu.IsShown;
        if (shown) obj.SetActive(false);
        else
        {
            obj.SetActive(true);
            Menu.ShowImmidiate();
        }
    }
}
