using System.Collections;

namespace EngineScenes;

/// <summary>
/// 10,000 updating behaviours and 8 routines waking on cached waits, shared by the frame benchmark and its allocation
/// test: the frame loop itself at work. The caller owns the host.
/// </summary>
public sealed class FrameLoopScene
{
    public const int Behaviours = 10_000;

    sealed class Ticker : Behaviour
    {
        public float Value;
        protected override void Update() => Value = Value * 0.999f + 1f;
    }

    sealed class Waiter : Behaviour
    {
        public int Wakes;
        public IEnumerator Loop(float seconds)
        {
            var wait = Wait.Seconds(seconds);
            while (true)
            {
                yield return wait;
                Wakes++;
            }
        }
    }

    /// <summary>The updating behaviours, for a bare loop calling the same Update methods.</summary>
    public readonly Behaviour[] Tickers = new Behaviour[Behaviours];
    readonly List<Waiter> waiters = new();

    public FrameLoopScene()
    {
        for (int i = 0; i < Behaviours; i++)
        {
            var o = new SceneObject("ticker " + i);
            Tickers[i] = o.AddComponent<Ticker>();
        }
        for (int i = 0; i < 8; i++)
        {
            var w = new SceneObject("waiter " + i).AddComponent<Waiter>();
            w.StartRoutine(w.Loop(0.1f + 0.05f * i));
            waiters.Add(w);
        }
    }

    public int Routines => waiters.Count;

    /// <summary>How often the routines woke so far.</summary>
    public int Wakes => waiters.Sum(w => w.Wakes);
}
