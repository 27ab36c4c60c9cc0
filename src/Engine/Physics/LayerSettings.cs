using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The 32 named layers and the matrix that says which layers collide. The project file fills both at start-up;
/// by default layer 0 is "Default", the others are unnamed, and every pair of layers collides.
/// The matrix also decides trigger overlaps; ray casts use their own mask instead. Main thread only.
/// </summary>
public sealed class LayerSettings
{
    public const int LayerCount = 32;
    public const string DefaultLayerName = "Default";

    private readonly string[] names = new string[LayerCount];
    private readonly uint[] matrix = new uint[LayerCount];
    private readonly Logger? log;

    public LayerSettings(Logger? log = null)
    {
        this.log = log;
        Reset();
    }

    /// <summary>Goes up whenever the matrix changes; the physics world then rebuilds its pairs.</summary>
    public int Version { get; private set; }

    /// <summary>Names every layer "" except layer 0 ("Default") and lets every pair collide.</summary>
    public void Reset()
    {
        Array.Fill(names, "");
        names[0] = DefaultLayerName;
        Array.Fill(matrix, uint.MaxValue);
        Version++;
    }

    public void SetName(int layer, string name)
    {
        if (!IsValid(layer, nameof(SetName)))
            return;
        names[layer] = name ?? "";
    }

    /// <summary>The layer's name, or "" for an unnamed or invalid layer.</summary>
    public string LayerToName(int layer) => (uint)layer < LayerCount ? names[layer] : "";

    /// <summary>The number of the layer with this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < LayerCount; i++)
        {
            if (names[i] == name)
                return i;
        }

        return -1;
    }

    /// <summary>The mask of the named layers. Unknown names add nothing and log a warning.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
                log?.Warning($"Layer '{name}' is not defined; it adds nothing to the mask.");
            else
                mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> collide (both ways).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        if (!IsValid(a, nameof(SetCollision)) || !IsValid(b, nameof(SetCollision)))
            return;
        if (Collides(a, b) == collide)
            return;
        if (collide)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }

        Version++;
    }

    public bool Collides(int a, int b) => (uint)a < LayerCount && (uint)b < LayerCount && (matrix[a] & (1u << b)) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public LayerMask CollisionMask(int layer) => (uint)layer < LayerCount ? new LayerMask(unchecked((int)matrix[layer])) : LayerMask.Nothing;

    private bool IsValid(int layer, string caller)
    {
        if ((uint)layer < LayerCount)
            return true;
        log?.Warning($"Layer {layer} is out of range 0–31 ({caller} ignored).");
        return false;
    }
}
