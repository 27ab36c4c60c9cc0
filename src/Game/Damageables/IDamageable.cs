namespace Damageables;

/// <summary>Anything that can be damaged.</summary>
public interface IDamageable
{
    void ReceiveDamage();
}
