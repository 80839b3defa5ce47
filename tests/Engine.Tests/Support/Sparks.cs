namespace Engine.Tests;

/// <summary>A shot that only counts its frames, as quiet as a pooled spark: what the recycling and reserve tests pool.</summary>
sealed class Spark : Behaviour
{
    public int Frames;
    protected override void Update() => Frames++;

    /// <summary>A recycling template of a spark with a tail, the smallest tree a pool keeps.</summary>
    public static Template<Spark> RecyclingTemplate() => new("spark", () =>
    {
        var root = new SceneObject("spark").AddComponent<Spark>();
        new SceneObject("spark-tail").Transform.SetParent(root.Transform, false);
        return root;
    }) { Recycles = true };
}
