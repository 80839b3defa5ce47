namespace Engine.Animation;

/// <summary>How a layer's pose joins the layers below it.</summary>
public enum LayerBlending
{
    /// <summary>Replaces the pose below, in proportion to the layer's weight.</summary>
    Override,
    /// <summary>Adds the clip's motion relative to its first frame on top of the pose below.</summary>
    Additive,
}
