using Engine.Physics;

namespace Engine.Tests;

/// <summary>The physics tests' ground: a square solid box whose top lies at height 0, for crates to rest on.</summary>
static class Floors
{
    public static SceneObject Floor(float side)
    {
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(side, 1f, side);
        return floor;
    }
}
