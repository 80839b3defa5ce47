using DorivIriver.Core;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Content.UI;

/// <summary>The joystick's picture shows only under the in-level frame: over a result card it would cover the buttons.</summary>
public sealed class JoystickViewGate : Behaviour
{
    CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (group == null) return;
        bool playing = false;
        var frames = FrameUIManager.SpawnedFrames;
        for (int i = 0; i < frames.Count; i++)
            if (frames[i] is UILevelFrame f && f.Exists() && f.IsShown && !f.IsHiding) playing = true;
        group.Alpha = playing ? 1f : 0f;
        group.BlocksRaycasts = false;
    }
}
