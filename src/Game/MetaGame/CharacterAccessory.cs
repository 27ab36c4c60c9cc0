using Engine.Core;
using Engine.Rendering;

namespace MetaGame;

/// <summary>
/// Wears one <see cref="SkinAccessory"/> on a character: builds its parts (<see cref="AccessoryParts"/>) as children of
/// this object, which should sit at the body's centre under anything that animates the body, so the hat hops with it,
/// and under the character's upright face, so it stays on top while the body rolls.
/// Wearing another one takes the old parts off first.
/// </summary>
public sealed class CharacterAccessory : Component
{
    private readonly List<GameObject> parts = [];

    public SkinAccessory Current { get; private set; }

    public IReadOnlyList<GameObject> Parts => parts;

    public void Wear(SkinAccessory accessory, Color accent)
    {
        TakeOff();
        Current = accessory;
        foreach (var part in AccessoryParts.Of(accessory))
            parts.Add(Build(part, accent));
    }

    private void TakeOff()
    {
        foreach (var part in parts)
        {
            if (!part.IsDestroyed)
                Destroy(part);
        }

        parts.Clear();
        Current = SkinAccessory.none;
    }

    private GameObject Build(AccessoryParts.Part part, Color accent)
    {
        var made = Runtime.CreateObject(Current.ToString(), Transform);
        made.Layer = GameObject.Layer;
        made.Transform.LocalPosition = part.Position;
        made.Transform.LocalEulerAngles = part.Euler;
        made.Transform.LocalScale = part.Scale;
        made.AddComponent<MeshFilter>().primitive = part.Shape;
        var color = AccessoryParts.ToneColor(part.Tone, accent);
        var mode = color.A < 1f ? MaterialMode.Transparent : MaterialMode.Lit;
        made.AddComponent<MeshRenderer>().SharedMaterial = new Material(color, mode) { name = Current.ToString(), smoothness = 0.6f };
        return made;
    }
}
