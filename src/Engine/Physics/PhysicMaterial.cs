namespace Engine.Physics;

/// <summary>How two materials' values are combined for a contact. When the two sides ask for different rules,
/// the one listed later wins (Average &lt; Minimum &lt; Multiply &lt; Maximum).</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}

/// <summary>Surface properties of a collider. Changes apply to contacts that begin afterwards.</summary>
public sealed class PhysicMaterial
{
    private float friction = 0.6f;
    private float bounciness;

    public PhysicMaterial()
    {
    }

    public PhysicMaterial(string name) => Name = name;

    public string Name { get; set; } = "";

    /// <summary>Coulomb friction coefficient, 0 or more (default 0.6).</summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsFinite(value) ? MathF.Max(0f, value) : friction;
    }

    /// <summary>Fraction of the approach speed kept after an impact, 0 to 1 (default 0). Impacts slower than 1 unit/s do not bounce.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : bounciness;
    }

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    public static float Combine(float a, float b, PhysicMaterialCombine ruleA, PhysicMaterialCombine ruleB)
    {
        var rule = (PhysicMaterialCombine)Math.Max((int)ruleA, (int)ruleB);
        return rule switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? "PhysicMaterial" : Name;
}
