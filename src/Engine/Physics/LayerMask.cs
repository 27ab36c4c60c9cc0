namespace Engine.Physics;

/// <summary>A set of layers: bit n stands for layer n (0–31). Converts to and from a plain <see cref="int"/>.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int AllLayers = -1;

    public static LayerMask Everything => new(AllLayers);

    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask FromLayer(int layer) => (uint)layer < 32 ? new LayerMask(1 << layer) : Nothing;
}
