using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;
using Engine.UI;

namespace Scenes;

/// <summary>
/// The in-level frame over 40 monsters with floating health bars that walk in circles, shared by the interface benchmark
/// and its allocation test. <see cref="Frame"/> walks the units, runs a frame and does what the window's interface layer
/// does each frame short of the drawing calls. The caller owns the host.
/// </summary>
public sealed class HudScene
{
    public const int Units = 40;

    readonly EngineHost host;
    readonly UISystem ui;
    readonly List<Unit> units = new();
    int frame;

    /// <summary>Builds the frame and the units into <paramref name="host"/> and lets it settle for two seconds.</summary>
    public HudScene(EngineHost host)
    {
        this.host = host;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 12, -20);
        cam.Transform.LookAt(Vector3.Zero, Vec.Up);
        cam.AddComponent<Camera>();
        var joystick = new SceneObject("joystick").AddComponent<VirtualJoystick>();
        GameFrames.BuildGameUI(host, joystick);
        for (int i = 0; i < Units; i++)
        {
            var obj = new SceneObject("monster " + i);
            obj.SetActive(false);
            var unit = obj.AddComponent<UnitMonster>();
            obj.AddComponent<UnitHealth>().MaxHealth = 100;
            UnitHudTemplates.AddTo(unit);
            obj.SetActive(true);
            unit.Create();
            unit.Respawn();
            unit.GetObserver<UnitHealth>()!.SetHealth(30 + i);
            units.Add(unit);
        }
        SignalBus.PlayerHealthMax.Value = 1000;
        SignalBus.PlayerHealthCurrent.Value = 700;
        SignalBus.PlayerAmmoCount.Value = 33;
        SignalBus.Level.Raise();
        host.RunSeconds(2f);
        ui = host.GetModule<UISystem>();
    }

    public UISystem UI => ui;

    /// <summary>One frame of the units walking their circles: every bar follows and turns to the camera.</summary>
    public void Frame()
    {
        Walk();
        Step();
    }

    /// <summary>One frame as <see cref="Frame"/> with one unit hit: its bar changes and rebuilds its mesh.</summary>
    public void FrameWithHit()
    {
        Walk();
        units[frame % Units].GetObserver<UnitHealth>()!.SetHealth(1 + frame % 99);
        Step();
    }

    void Walk()
    {
        float t = frame++ * 0.01f;
        for (int i = 0; i < units.Count; i++)
        {
            float a = t + i * 0.157f;
            units[i].Transform.Position = new Vector3(MathF.Cos(a) * (5 + i * 0.2f), 0f, MathF.Sin(a) * (5 + i * 0.2f));
        }
    }

    void Step()
    {
        host.Frame();
        // what the window's interface layer does each frame, short of the drawing calls
        var order = ui.DrawOrder;
        for (int g = 0; g < order.Count; g++)
        {
            var graphic = order[g];
            _ = CanvasGroup.Effective(graphic.SceneObject);
            _ = graphic.GetVertices();
            _ = graphic.RectTransform.ComputeLayoutPublic();
        }
    }
}
