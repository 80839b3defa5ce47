using Engine.Tweening;

namespace EngineScenes;

/// <summary>
/// 150 objects for the tween runtime, shared by the tween benchmark and its allocation test: bare at first, then four
/// endless tweens each (<see cref="StartTweens"/>), or a shake and a move started and finished every frame
/// (<see cref="FrameWithChurn"/>, a camera shake on every shot). The caller owns the host.
/// </summary>
public sealed class TweenScene
{
    public const int Objects = 150;

    sealed class Faded : Behaviour, IHasAlpha { public float Alpha { get; set; } = 1f; }

    readonly EngineHost host;
    readonly List<SceneObject> objs = new();
    float sink;

    public TweenScene(EngineHost host)
    {
        this.host = host;
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Faded>();
            objs.Add(o);
        }
    }

    /// <summary>A move, a fade, a value and a shake on every object, all looping for the whole run.</summary>
    public void StartTweens()
    {
        foreach (var o in objs)
        {
            Tween.Move(o.Transform, new Vector3(5, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            Tween.Fade(o.GetComponent<Faded>()!, 0f, 0.7f).SetLoops(-1, LoopType.Yoyo);
            Tween.To(() => sink, v => sink = v, 1f, 0.3f).SetLoops(-1).SetTarget(o);
            Tween.ShakeRotation(o.Transform, 1000f, new Vector3(3, 3, 0), 5000);
        }
    }

    /// <summary>The first object's shake is finished and a new one started, the second sent on a short move, then a frame.</summary>
    public void FrameWithChurn()
    {
        var cam = objs[0].Transform;
        Tween.Kill(cam, complete: true);
        Tween.ShakePosition(cam, 0.05f, Vector3.One);
        Tween.Move(objs[1].Transform, Vector3.One, 0.02f);
        host.Frame();
    }
}
