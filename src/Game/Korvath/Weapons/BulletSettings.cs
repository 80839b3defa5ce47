namespace DorivIriver.Korvath;

/// <summary>A kind of bullet: what to build and how it behaves.</summary>
public class BulletSettings
{
    public string Name = "";
    public Template<Bullet>? Prefab;
    public BulletData Data = new();
}
