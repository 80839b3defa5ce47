namespace Engine.UI;

/// <summary>Rewrites a graphic's vertex list (triangles, three vertices each) before it is drawn.</summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UIVertex> vertices);
}
