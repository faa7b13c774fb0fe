namespace MeadowDash.Engine;

/// <summary>
/// Surface properties shared by any number of colliders (or rigidbodies, for the colliders
/// attached to them). Changing a value updates every collider that uses the material.
/// </summary>
public sealed class PhysicsMaterial2D
{
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>Colliders whose fixtures currently use this material.</summary>
    internal readonly List<Collider2D> users = [];

    /// <summary>What a collider uses when neither it nor its rigidbody names a material.</summary>
    internal static readonly PhysicsMaterial2D Default = new("Default");

    public PhysicsMaterial2D() : this("PhysicsMaterial2D")
    {
    }

    public PhysicsMaterial2D(string name) => this.name = name ?? "";

    public string name { get; set; }

    /// <summary>Coulomb friction, 0 or more (0.4 by default). Two surfaces mix as the square root of the product.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "friction must be 0 or more");
            _friction = value;
            Changed();
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (full bounce). Two surfaces mix as the larger one.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "bounciness must be 0 or more");
            _bounciness = value;
            Changed();
        }
    }

    private void Changed()
    {
        for (var i = 0; i < users.Count; i++) users[i].ApplyMaterial();
    }

    public override string ToString() => $"{name} (PhysicsMaterial2D friction {_friction}, bounciness {_bounciness})";
}
