/*
 * Starts a timed routine on Awake that destroys the whole scene object, not just this component,
 * and stops it if destruction comes first.
 */
using System.Collections;

namespace Core;

/// <summary>Destroys its object after Delay seconds.</summary>
public class AutoDestroy : Behaviour
{
    public float Delay = 1f;
    RoutineHandle? destroyRoutine;

    protected override void Awake() => destroyRoutine = StartRoutine(DestroyLater());

    IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(Delay);
        Destroy(SceneObject);
    }

    protected override void OnDestroy() => destroyRoutine?.Stop();
}
