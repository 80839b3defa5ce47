using DorivIriver.Korvath;
using Engine.Tweening;

namespace Content.Levels;

/// <summary>Lowers a gate's bar into the ground when it opens and raises it when it closes.</summary>
public sealed class GateMotion : Behaviour
{
    public Transform? Bar;
    public Vector3 ClosedPosition;
    public Vector3 OpenPosition;
    public float Duration = 0.6f;

    Gate? gate;
    readonly Action opened;

    public GateMotion() => opened = Opened;

    protected override void OnEnable()
    {
        gate = GetComponent<Gate>();
        if (gate == null) return;
        gate.OnOpened.Add(opened);
        gate.OnClosed += Closed;
    }

    protected override void OnDisable()
    {
        if (gate == null) return;
        gate.OnOpened.Remove(opened);
        gate.OnClosed -= Closed;
    }

    void Opened() => MoveTo(OpenPosition);
    void Closed() => MoveTo(ClosedPosition);

    void MoveTo(Vector3 target)
    {
        if (Bar == null) return;
        // The last word wins: a gate opened and closed at once ends closed.
        Tween.Kill(Bar);
        Tween.LocalMove(Bar, target, Duration).SetEase(Ease.InOutQuad);
    }
}
