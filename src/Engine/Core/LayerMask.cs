namespace Engine.Core;

/// <summary>A set of layers: bit n stands for layer n (0–31). Content gives masks as lists of layer names.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask All = new(-1);

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var value = 0;
        foreach (var layer in layers)
        {
            if ((uint)layer < 32)
                value |= 1 << layer;
        }

        return new LayerMask(value);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
