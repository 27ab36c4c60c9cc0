/*
 * Draws a level document as scene objects on the editor's board. Rebuild discards what its last
 * call made and gives each piece a holder, where BuildPiece puts the look and marks and
 * BuildSelection adds the frame. Marks are given in board coordinates, so the holders are not
 * moved. The grid has its own root and outlives a rebuild. EditorPointerTool uses ResizeHandle and
 * HandleRadius too, so handles are grabbed where they are drawn.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Editor;

/// <summary>
/// Shows the document's pieces on the editor's board with the templates' own looks, plus what only the editor
/// draws: a lantern's light, a tube's route, the hint's arrow, the selection frame and its handles.
/// </summary>
public sealed class EditorBoardView(Runtime runtime, TemplateLook looks)
{
    /// <summary>
    /// Handle draws a 0.20 outline disc and a 0.14 face from this, and the pointer tool accepts a
    /// press within 0.28.
    /// </summary>
    public const float HandleRadius = 0.16f;

    private static readonly Color Outline = EditorUi.Hex("#5B7BFF");
    private static readonly Color HandleColor = EditorUi.Hex("#FFFFFF");
    private static readonly Color LightColor = EditorUi.Hex("#FFE27A30");
    private static readonly Color RouteColor = EditorUi.Hex("#3BCEAC90");
    private static readonly Color HintColor = EditorUi.Hex("#5B7BFFA0");
    private static readonly Color GridColor = EditorUi.Hex("#1B2A6B14");

    // Inside the frame, from the open bottom edge to the top of the backdrop.
    private static readonly Vector2 BoardViewMin = new(-3.15f, -6f);
    private static readonly Vector2 BoardViewMax = new(3.15f, 5.9f);

    private GameObject? root;
    private GameObject? grid;

    /// <summary>
    /// Nothing here watches the document, so a change of pieces or selection shows only after
    /// another call. An id that no piece has draws no frame.
    /// </summary>
    public void Rebuild(LevelDocument document, int selectedId)
    {
        if (root != null)
            runtime.Destroy(root);
        root = runtime.CreateObject("EditorPieces");
        foreach (var piece in document.Pieces)
        {
            var holder = runtime.CreateObject(LevelSceneWriter.ObjectName(piece), root.Transform);
            BuildPiece(piece, holder.Transform);
            if (piece.Id == selectedId)
                BuildSelection(piece, holder.Transform);
        }
    }

    /// <summary>
    /// The step must be above zero: a negative one would move the loops away from their end. The
    /// old grid goes first even when it stays visible, so a new step does not pile lines on the old
    /// ones.
    /// </summary>
    public void ShowGrid(bool visible, float step)
    {
        if (grid != null)
        {
            runtime.Destroy(grid);
            grid = null;
        }

        if (!visible)
            return;
        grid = runtime.CreateObject("EditorGrid");
        var min = PieceCatalog.BoardMin;
        var max = PieceCatalog.BoardMax;
        // Starts at the first multiple of the step inside the board, so lines fall where snapping
        // by the same step puts points: an edge at -3.1 with step 0.25 gives ceil(-12.4) = -12, so
        // x = -3. The 0.001 keeps the last line when repeated adding drifts slightly past the
        // edge.
        for (var x = MathF.Ceiling(min.X / step) * step; x <= max.X + 0.001f; x += step)
            Box(grid.Transform, new Vector3(x, (min.Y + max.Y) / 2f, 0.7f), new Vector3(0.015f, max.Y - min.Y, 0.01f), GridColor);
        for (var y = MathF.Ceiling(min.Y / step) * step; y <= max.Y + 0.001f; y += step)
            Box(grid.Transform, new Vector3((min.X + max.X) / 2f, y, 0.7f), new Vector3(max.X - min.X, 0.015f, 0.01f), GridColor);
    }

    /// <summary>Board point of the resize handle of a selected piece (its long end, or its corner when it grows both ways).</summary>
    public static Vector2 ResizeHandle(EditorPiece piece)
    {
        var half = piece.Spec.PickHalfExtent(piece);
        // One-way pieces get the handle at the middle of their +X end, others at the corner. With
        // half extents (1, 0.35) and no turn or centre offset that is (1.12, 0) or (1.12, 0.35);
        // the 0.12 keeps it off the edge.
        var local = piece.Spec.ResizeBothAxes ? half : new Vector2(half.X, 0f);
        return piece.LocalToBoard(piece.Spec.PickCentre(piece) + local + new Vector2(0.12f, 0f));
    }

    private void BuildPiece(EditorPiece piece, Transform holder)
    {
        var spec = piece.Spec;
        switch (piece.Kind)
        {
            case PieceKind.Spawner:
                foreach (var at in piece.SpawnPositions())
                    Look(spec.Template, holder, at, 0f, null);
                return;
            case PieceKind.Wall or PieceKind.Ramp or PieceKind.OrangeWall or PieceKind.Crate:
                // Size gives only width and height; the depth is fixed by kind. Passing a scale
                // replaces the template's own.
                Look(spec.Template, holder, piece.Position, piece.Rotation, new Vector3(piece.Size.X, piece.Size.Y, piece.Kind == PieceKind.OrangeWall ? 1.2f : 0.7f));
                return;
            case PieceKind.Lantern:
                Look(spec.Template, holder, piece.Position, 0f, null);
                // The light is shown only where it falls on the board.
                var lightMin = Vector2.Max(piece.Position - (piece.Size / 2f), BoardViewMin);
                // A light 2 wide centred at x = 3 spans 2 to 4 and is cut to 2 to 3.15.
                var lightMax = Vector2.Min(piece.Position + (piece.Size / 2f), BoardViewMax);
                // A light wholly outside the view ends up with its minimum past its maximum, which
                // would give a box of negative size.
                if (lightMax.X > lightMin.X && lightMax.Y > lightMin.Y)
                    Box(holder, new Vector3((lightMin + lightMax) / 2f, 0.5f), new Vector3(lightMax - lightMin, 0.02f), LightColor);
                return;
            case PieceKind.Tube:
                Look(spec.Template, holder, piece.Position, 0f, null);
                var from = piece.Position;
                foreach (var point in piece.Route)
                {
                    // Route points are offsets from the mouth, not from each other, and ignore
                    // rotation: mouth (1, 0) with points (0, 1) and (2, 1) runs (1, 0), (1, 1),
                    // (3, 1).
                    var to = piece.Position + point;
                    Segment(holder, from, to, 0.5f, RouteColor, 0f);
                    from = to;
                }

                return;
            case PieceKind.HintSurface:
                // The arrow points along the piece's local +X and turns with it. For a width of 2
                // the shaft runs from -1 to 1, and the head's two strokes start at (0.7, ±0.18)
                // and meet at the tip.
                var half = piece.Size.X / 2f;
                Segment(holder, piece.LocalToBoard(new Vector2(-half, 0f)), piece.LocalToBoard(new Vector2(half, 0f)), 0.12f, HintColor, -0.5f);
                Disc(holder, piece.LocalToBoard(new Vector2(-half, 0f)), 0.22f, HintColor);
                Segment(holder, piece.LocalToBoard(new Vector2(half - 0.3f, 0.18f)), piece.LocalToBoard(new Vector2(half, 0f)), 0.1f, HintColor, -0.5f);
                Segment(holder, piece.LocalToBoard(new Vector2(half - 0.3f, -0.18f)), piece.LocalToBoard(new Vector2(half, 0f)), 0.1f, HintColor, -0.5f);
                return;
            default:
                Look(spec.Template, holder, piece.Position, spec.Rotatable ? piece.Rotation : 0f, null);
                return;
        }
    }

    private void BuildSelection(EditorPiece piece, Transform holder)
    {
        // The same 0.08 margin as in EditorPiece.Contains, so the frame shows the area that can be
        // clicked.
        var half = piece.Spec.PickHalfExtent(piece) + new Vector2(0.08f);
        var centre = piece.Spec.PickCentre(piece);
        var corners = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) };
        // The remainder joins the last corner back to the first.
        for (var i = 0; i < 4; i++)
            Segment(holder, piece.LocalToBoard(centre + corners[i]), piece.LocalToBoard(centre + corners[(i + 1) % 4]), 0.05f, Outline, -1f);
        if (piece.Spec.Resizable)
            Handle(holder, ResizeHandle(piece));
        if (piece.Kind == PieceKind.Tube)
        {
            foreach (var point in piece.Route)
                Handle(holder, piece.Position + point);
        }
    }

    private void Handle(Transform parent, Vector2 at)
    {
        Disc(parent, at, HandleRadius + 0.04f, Outline, -1.2f);
        // The smaller face sits at a lower z than the outline disc, which leaves a 0.06 ring
        // showing around it.
        Disc(parent, at, HandleRadius - 0.02f, HandleColor, -1.3f);
    }

    private void Look(string template, Transform parent, Vector2 position, float rotation, Vector3? scale)
    {
        var look = looks.Build(runtime, template, parent, keepRootScale: scale == null);
        // Without a look the holder stays empty, but a selected piece still gets its frame and
        // handles.
        if (look == null)
            return;
        // Only x and y come from the piece; the template's own z is kept so its layering survives.
        look.Transform.LocalPosition = new Vector3(position, look.Transform.LocalPosition.Z);
        look.Transform.LocalEulerAngles = new Vector3(0f, 0f, rotation);
        if (scale is { } s)
            look.Transform.LocalScale = s;
    }

    private void Segment(Transform parent, Vector2 a, Vector2 b, float thickness, Color color, float z)
    {
        var d = b - a;
        var length = d.Length();
        // Points this close give no usable direction, so nothing is drawn.
        if (length < 0.001f)
            return;
        var part = Box(parent, new Vector3((a + b) / 2f, z), new Vector3(length, thickness, 0.02f), color);
        // The box is built along X and then turned: from (0, 0) to (0, 2) it is 2 long, centred at
        // (0, 1) and turned 90 degrees.
        part.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
    }

    private void Disc(Transform parent, Vector2 at, float radius, Color color, float z = -0.5f)
    {
        var disc = Shape(parent, PrimitiveType.Cylinder, color);
        disc.Transform.LocalPosition = new Vector3(at, z);
        // The cylinder stands along Y, so it is tipped to show its round end; its thickness is
        // therefore the Y scale and its diameter the X and Z scales.
        disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        disc.Transform.LocalScale = new Vector3(radius * 2f, 0.02f, radius * 2f);
    }

    private GameObject Box(Transform parent, Vector3 centre, Vector3 size, Color color)
    {
        var box = Shape(parent, PrimitiveType.Cube, color);
        box.Transform.LocalPosition = centre;
        box.Transform.LocalScale = size;
        return box;
    }

    private GameObject Shape(Transform parent, PrimitiveType type, Color color)
    {
        var obj = runtime.CreateObject("Mark", parent);
        obj.AddComponent<MeshFilter>().primitive = type;
        // Only colours with alpha below 1 take the transparent mode.
        var mode = color.A < 1f ? MaterialMode.TransparentUnlit : MaterialMode.Unlit;
        obj.AddComponent<MeshRenderer>().Material = new Material(color, mode);
        return obj;
    }
}
