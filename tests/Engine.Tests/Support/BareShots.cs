using Engine.Physics;

namespace Engine.Tests;

/// <summary>The plainest recycling shot for the physics' reserve tests: a kinematic body with one small trigger sphere.</summary>
static class BareShots
{
    public static Template<SphereCollider> Template() => new("bare shot", () =>
    {
        var o = new SceneObject("bare shot");
        o.AddComponent<RigidBody>().IsKinematic = true;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.2f;
        return sphere;
    }) { Recycles = true };
}
