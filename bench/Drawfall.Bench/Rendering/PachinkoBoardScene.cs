using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Drawfall.Bench.Rendering;

/// <summary>
/// A pachinko board made of engine parts for the render benchmark: 100 pegs in staggered rows between a back plate and a
/// front glass, side walls and slot dividers, and 50 sphere characters with rigid bodies that fall through it; a
/// character that reaches the slots starts again from the top, so the board never empties.
/// </summary>
internal static class PachinkoBoardScene
{
    public const int Characters = 50;
    public const int Pegs = 100;
    public const float Top = 4.6f;
    public const float Bottom = -4.4f;

    public static void Build(Scene scene)
    {
        BenchScenes.CameraAndLight(scene);
        var plate = new Material(Colors.Hex("#F4EBDD"));
        Solid(scene, "Back", new Vector3(0f, 0f, 0.45f), new Vector3(6.4f, 9.6f, 0.4f), plate);
        Solid(scene, "Glass", new Vector3(0f, 0f, -0.45f), new Vector3(6.4f, 9.6f, 0.4f), null);
        var frame = new Material(Colors.Hex("#5B4B8A"));
        Solid(scene, "Left", new Vector3(-3.2f, 0f, 0f), new Vector3(0.2f, 9.6f, 0.6f), frame);
        Solid(scene, "Right", new Vector3(3.2f, 0f, 0f), new Vector3(0.2f, 9.6f, 0.6f), frame);
        for (var d = 0; d < 7; d++)
            Solid(scene, "Divider", new Vector3(-2.4f + (d * 0.8f), -4.2f, 0f), new Vector3(0.08f, 0.8f, 0.6f), frame);

        var pegMaterial = new Material(Colors.Hex("#8A94A6")) { smoothness = 0.6f };
        for (var i = 0; i < Pegs; i++)
        {
            var row = i / 10;
            var x = -2.55f + (i % 10 * 0.55f) + (row % 2 * 0.275f);
            var y = -3.2f + (row * 0.7f);
            var peg = BenchScenes.Add(scene, "Peg", PrimitiveType.Cylinder, new Vector3(x, y, 0f), new Vector3(0.16f, 0.6f, 0.16f), pegMaterial);
            peg.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            peg.AddComponent<CylinderCollider>();
        }

        var bouncy = new PhysicMaterial("Character") { Bounciness = 0.5f, Friction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        for (var i = 0; i < Characters; i++)
        {
            var character = BenchScenes.Character(scene, i, StartPosition(i, 0));
            // A little smaller than it looks, so it always fits between two pegs of a row.
            var sphere = character.AddComponent<SphereCollider>();
            sphere.Radius = 0.4f;
            sphere.Material = bouncy;
            character.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezePositionZ;
            character.AddComponent<PachinkoBoardFall>().Index = i;
        }
    }

    /// <summary>Where character <paramref name="index"/> starts its <paramref name="round"/>th fall: spread above the board.</summary>
    public static Vector3 StartPosition(int index, int round)
    {
        var slot = (index * 7 + round * 3) % Characters;
        return new Vector3(-2.5f + (slot % 10 * 0.55f), Top + (slot / 10 * 0.5f), 0f);
    }

    private static void Solid(Scene scene, string name, Vector3 position, Vector3 size, Material? material)
    {
        var obj = material != null
            ? BenchScenes.Add(scene, name, PrimitiveType.Cube, position, Vector3.One, material)
            : scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        if (material != null)
            obj.Transform.LocalScale = size;
        var box = obj.AddComponent<BoxCollider>();
        if (material == null)
            box.Size = size;
    }
}

/// <summary>Sends a character that has dropped into the slots back to the top of the board.</summary>
internal sealed class PachinkoBoardFall : Component
{
    private Rigidbody? body;
    private int round;

    public int Index { get; set; }

    protected internal override void Awake() => body = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        if (Transform.Position.Y > PachinkoBoardScene.Bottom || body == null)
            return;
        round++;
        Transform.Position = PachinkoBoardScene.StartPosition(Index, round);
        body.Velocity = new Vector3(((Index * 13) + round) % 7 * 0.2f - 0.6f, 0f, 0f);
    }
}
