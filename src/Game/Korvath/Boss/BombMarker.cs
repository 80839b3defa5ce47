namespace DorivIriver.Korvath;

/// <summary>The ground marker shown where an artillery shell will land; it goes when its shell dies.</summary>
public class BombMarker : Behaviour
{
    Bullet? shell;
    // made with the marker: a reserved marker's first shell comes in the fight
    readonly Action onShellDeath;

    public BombMarker() => onShellDeath = ShellDied;

    /// <summary>Ties the marker to its shell: the shell's death takes the marker away.</summary>
    public void Watch(Bullet shell)
    {
        this.shell = shell;
        shell.DeathCallback = onShellDeath;
    }

    void ShellDied()
    {
        shell = null;
        Destroy(SceneObject);
    }

    // A marker taken away first (its parent, the level) lets go of the shell, so a later death does not reach
    // whatever this marker becomes next.
    protected override void OnDisable()
    {
        if (shell != null && shell.DeathCallback == onShellDeath) shell.DeathCallback = null;
        shell = null;
    }
}
