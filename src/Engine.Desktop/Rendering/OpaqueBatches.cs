using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using EngineColor = Engine.Core.Color;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Geometry.Mesh;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Gathers the frame's opaque renderers into draw groups: renderers with the same mesh object and equal material
/// settings share one instanced draw. Groups are kept between frames so steady scenes allocate nothing.
/// </summary>
internal sealed class OpaqueBatches
{
    private const int StaleFrames = 180;

    private readonly Dictionary<GroupKey, DrawGroup> groups = [];
    private readonly List<DrawGroup> frameGroups = [];
    private readonly List<GroupKey> stale = new(32);

    /// <summary>This frame's groups; nearest first after <see cref="SortNearFirst"/>.</summary>
    public IReadOnlyList<DrawGroup> FrameGroups => frameGroups;

    public void BeginFrame()
    {
        for (var g = 0; g < frameGroups.Count; g++)
            frameGroups[g].Count = 0;
        frameGroups.Clear();
    }

    public void Add(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world, float depth, int frame)
    {
        var key = new GroupKey(mesh, material);
        if (!groups.TryGetValue(key, out var group))
        {
            group = new DrawGroup(mesh, material.Clone());
            groups[key] = group;
        }

        if (group.Count == 0)
        {
            frameGroups.Add(group);
            group.NearestDepth = depth;
        }

        group.NearestDepth = MathF.Min(group.NearestDepth, depth);
        group.Add(Matrix4x4.Transpose(world));
        group.LastFrame = frame;
    }

    /// <summary>Near groups first, so the depth test skips shading the board behind them.</summary>
    public void SortNearFirst() => frameGroups.Sort(DrawGroup.NearFirst);

    /// <summary>Forgets groups that have not drawn for a while.</summary>
    public void Prune(int frame)
    {
        stale.Clear();
        foreach (var (key, group) in groups)
        {
            if (frame - group.LastFrame > StaleFrames)
                stale.Add(key);
        }

        for (var i = 0; i < stale.Count; i++)
            groups.Remove(stale[i]);
        stale.Clear();
    }

    /// <summary>Opaque renderers that can share one draw: same mesh object and equal material settings.</summary>
    private readonly struct GroupKey : IEquatable<GroupKey>
    {
        private readonly EngineMesh mesh;
        private readonly EngineTexture? texture;
        private readonly EngineColor color;
        private readonly MaterialMode mode;
        private readonly float smoothness;
        private readonly bool doubleSided;

        public GroupKey(EngineMesh mesh, EngineMaterial material)
        {
            this.mesh = mesh;
            texture = material.texture;
            color = material.color;
            mode = material.mode;
            smoothness = material.smoothness;
            doubleSided = material.doubleSided;
        }

        public bool Equals(GroupKey other) =>
            ReferenceEquals(mesh, other.mesh) && ReferenceEquals(texture, other.texture) && color == other.color
            && mode == other.mode && smoothness == other.smoothness && doubleSided == other.doubleSided;

        public override bool Equals(object? obj) => obj is GroupKey other && Equals(other);

        public override int GetHashCode() =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(mesh), texture == null ? 0 : RuntimeHelpers.GetHashCode(texture), color, (int)mode, smoothness, doubleSided);
    }
}
