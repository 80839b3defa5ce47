namespace Engine;

/// <summary>Which engine hooks a behaviour type overrides, found once per type, so the host calls only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Awake = 1 << 0, OnEnable = 1 << 1, Start = 1 << 2, Update = 1 << 3, LateUpdate = 1 << 4, FixedUpdate = 1 << 5,
    OnDisable = 1 << 6, OnDestroy = 1 << 7, Pause = 1 << 8, Quit = 1 << 9,
    TriggerEnter = 1 << 10, TriggerStay = 1 << 11, TriggerExit = 1 << 12,
    CollisionEnter = 1 << 13, CollisionStay = 1 << 14, CollisionExit = 1 << 15,
}

/// <summary>Test for a hook in a <see cref="HookMask"/>.</summary>
internal static class HookMaskExtensions
{
    public static bool Has(this HookMask m, HookMask f) => (m & f) != 0;
}
