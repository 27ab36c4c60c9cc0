using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Physics;

namespace Drawfall.Hosting;

/// <summary>
/// The JSON summary written at exit with --report. It holds nothing that depends on the wall clock, so the same
/// flags give the same bytes.
/// </summary>
public sealed class RunReport
{
    public int Frames { get; set; }

    public string Scene { get; set; } = "";

    public int? LevelPhase { get; set; }

    public string? LevelPhaseName { get; set; }

    public bool? Victory { get; set; }

    public int? Score { get; set; }

    /// <summary>Characters the level's sections still count as alive.</summary>
    public int? CharactersAlive { get; set; }

    /// <summary>Characters counted into the goal so far.</summary>
    public int? CharactersInGoal { get; set; }

    /// <summary>Characters the goal needs to win.</summary>
    public int? TargetCharacters { get; set; }

    public int? Coins { get; set; }

    /// <summary>True once "Go" let the level's characters go.</summary>
    public bool? Released { get; set; }

    /// <summary>Walls the player drew that still stand.</summary>
    public int? WallsAlive { get; set; }

    /// <summary>What lost the level ("spikes", "fell", "trap", "bomb", "hazard", "stuck"); empty unless lost.</summary>
    public string? LossCause { get; set; }

    /// <summary>Stars the attempt earns: 0 until the level is won, then 1 to 3.</summary>
    public int? Stars { get; set; }

    /// <summary>Board units of wall drawn in the attempt, deleted walls included, to two decimals.</summary>
    public float? Ink { get; set; }

    public int Information { get; set; }

    public int Warnings { get; set; }

    public int Errors { get; set; }

    public int Exceptions { get; set; }

    public float GameTime { get; set; }

    /// <summary>Rigid bodies in the physics world at exit.</summary>
    public int Bodies { get; set; }

    /// <summary>Hash of every rigid body's position, rotation and velocity at exit, as 16 hex digits: same flags, same simulation.</summary>
    public string BodyHash { get; set; } = "";

    public static RunReport From(Runtime runtime, int frames)
    {
        var report = new RunReport
        {
            Frames = frames,
            Scene = runtime.ActiveScene?.Name ?? "",
            Information = runtime.Log.Count(LogLevel.Information),
            Warnings = runtime.Log.Count(LogLevel.Warning),
            Errors = runtime.Log.Count(LogLevel.Error),
            Exceptions = runtime.ExceptionCount,
            GameTime = MathF.Round(runtime.Clock.Time, 4),
        };
        if (runtime.GetSystem<PhysicsWorld>() is { } physics)
        {
            var bodies = new List<Rigidbody>();
            physics.GetRigidbodies(bodies);
            report.Bodies = bodies.Count;
            report.BodyHash = physics.StateHash().ToString("x16", CultureInfo.InvariantCulture);
        }

        GameReportFields.Fill(runtime, report);
        return report;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteString("scene", Scene);
            WriteNullable(w, "levelPhase", LevelPhase);
            if (LevelPhaseName == null)
                w.WriteNull("levelPhaseName");
            else
                w.WriteString("levelPhaseName", LevelPhaseName);
            if (Victory is { } v)
                w.WriteBoolean("victory", v);
            else
                w.WriteNull("victory");
            WriteNullable(w, "score", Score);
            WriteNullable(w, "charactersAlive", CharactersAlive);
            WriteNullable(w, "charactersInGoal", CharactersInGoal);
            WriteNullable(w, "targetCharacters", TargetCharacters);
            WriteNullable(w, "coins", Coins);
            if (Released is { } released)
                w.WriteBoolean("released", released);
            else
                w.WriteNull("released");
            WriteNullable(w, "wallsAlive", WallsAlive);
            if (LossCause == null)
                w.WriteNull("lossCause");
            else
                w.WriteString("lossCause", LossCause);
            WriteNullable(w, "stars", Stars);
            if (Ink is { } ink)
                w.WriteNumber("ink", ink);
            else
                w.WriteNull("ink");
            w.WriteStartObject("logs");
            w.WriteNumber("information", Information);
            w.WriteNumber("warning", Warnings);
            w.WriteNumber("error", Errors);
            w.WriteEndObject();
            w.WriteNumber("exceptions", Exceptions);
            w.WriteNumber("gameTime", GameTime);
            w.WriteNumber("bodies", Bodies);
            w.WriteString("bodyHash", BodyHash);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WriteNullable(Utf8JsonWriter w, string name, int? value)
    {
        if (value is { } n)
            w.WriteNumber(name, n);
        else
            w.WriteNull(name);
    }
}
