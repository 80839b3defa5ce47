/*
 * Fills a dropdown with level names and wires two load buttons and an interface switch. Both
 * buttons hand a level to LevelManager, then move the state machine to LevelLoadState, then switch
 * the menu off.
 */
using DorivIriver.Core;
using DorivIriver.Korvath.States;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>A developer frame that jumps straight to any level.</summary>
public class UICheatMenu : UIFrame
{
    public Toggle? uiToggle;
    public Dropdown? levelDropdown;
    public Button? loadBtn;
    public Button? loadVexilBtn;
    public AppStateMachine? stateMachine;
    public Level? vexilLevel;
    public SceneObject[] ObjectsUI = Array.Empty<SceneObject>();

    // The child elements initialise themselves: the menu is not a frame of the flow.
    protected override void OnInit()
    {
        loadBtn?.OnClick.AddListener(LoadLevel);
        loadVexilBtn?.OnClick.AddListener(LoadVexilLevel);
        if (levelDropdown != null)
        {
            levelDropdown.ClearOptions();
            var levels = LevelManager.Instance.LevelBundle?.Levels;
            // Options keep the order of Levels, so an option's position is the index LoadLevel
            // uses. A path such as "Maps\One.scene" is listed as "One"; a null path still takes a
            // slot, with an empty label.
            if (levels != null)
                levelDropdown.AddOptions(levels.Select(l => Path.GetFileNameWithoutExtension((l.ScenePath ?? "").Replace('\\', '/'))));
        }
        uiToggle?.OnValueChanged.AddListener(OnToggle);
    }

    void OnToggle(bool isOn)
    {
        foreach (var obj in ObjectsUI) obj?.SetActive(isOn);
    }

    void LoadLevel()
    {
        // Without a dropdown the first level, index 0, is loaded.
        int index = levelDropdown?.Value ?? 0;
        LevelManager.Instance.SetLevel(index);
        stateMachine?.SetState<LevelLoadState>();
        SceneObject.SetActive(false);
    }

    void LoadVexilLevel()
    {
        // Set before the state change, so the choice is in place when loading begins.
        LevelManager.Instance.CurrentLevelCustom = vexilLevel;
        stateMachine?.SetState<LevelLoadState>();
        SceneObject.SetActive(false);
    }
}
