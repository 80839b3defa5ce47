using Engine.Physics;

namespace DorivIriver.Korvath;

/// <summary>Switches its object between kinematic (held in place by code) and simulated (falls under gravity).</summary>
public class PhysicsResolver : Behaviour
{
    public RigidBody? RigBody;
    public Collider? Coll;
    /// <summary>The state the object starts in.</summary>
    public bool physicsEnabled;

    public bool PhysicsEnabled
    {
        get => physicsEnabled;
        set
        {
            SetPhysicsEnabled(value);
            physicsEnabled = value;
        }
    }

    protected override void Awake()
    {
        if (!RigBody.Exists()) RigBody = GetComponent<RigidBody>();
        if (!Coll.Exists()) Coll = GetComponent<Collider>();
        // The template is built in the stored state, as a saved one would be.
        SetPhysicsEnabled(physicsEnabled);
    }

    public void SetPhysicsEnabled(bool isOn)
    {
        if (!RigBody.Exists())
        {
            Log.Warning($"PhysicsResolver on '{Name}' has no rigid body to switch.");
            return;
        }
        RigBody.UseGravity = isOn;
        RigBody.IsKinematic = !isOn;
    }
}
