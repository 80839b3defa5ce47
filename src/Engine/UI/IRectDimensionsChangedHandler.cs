namespace Engine.UI;

/// <summary>
/// Told by the interface module, after the frame's updates and layout, when the size of the rectangle of the object
/// it sits on differs from the size seen the frame before (not on the first frame it is seen).
/// </summary>
public interface IRectDimensionsChangedHandler { void OnRectDimensionsChanged(); }
