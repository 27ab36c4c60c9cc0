/*
 * Pins the JSON text that JsonRecords writes for plain types and how it reads text back. The
 * nested types are the samples: they mix fields, properties, defaults and special numbers. Most
 * tests compare exact strings, so renaming or reordering a sample's members changes the expected
 * text. Failed reads must return false, a default value and an error that names the type.
 */
using Engine.Persistence;

namespace Engine.Tests.Persistence;

public sealed class JsonRecordsTests
{
    /// <summary>
    /// isLevelUnlocked starts as true so that a member missing from the JSON can be told apart from
    /// one reset to false.
    /// </summary>
    public sealed class LevelRecord
    {
        public bool isLevelUnlocked = true;
        public bool isLevelCleared;
        public int levelHighScore;
    }

    /// <summary>
    /// Fields and properties alternate so that writing one kind before the other would show.
    /// Computed has no setter and is written after the rest of this type's members, even after
    /// fifth, which is declared below it.
    /// </summary>
    public class Mixed
    {
        public int first = 1;
        public string Second { get; set; } = "two";
        public int third = 3;
        public float[] Fourth { get; set; } = [4f];
        public int Computed => first + third;
        public int fifth = 5;
    }

    /// <summary>
    /// Own and own differ only in case, so both reading and writing must tell names apart by case.
    /// </summary>
    public sealed class Derived : Mixed
    {
        public bool Own { get; set; } = true;
        public int own = 6;
    }

    public struct Point
    {
        public int X { get; set; }
        public int y;
        public int Z { get; set; }
    }

    /// <summary>
    /// NaN and the infinities have no JSON number form; they are written as strings such as "NaN"
    /// and must be read back from them.
    /// </summary>
    public sealed class Scores
    {
        public float best = float.NaN;
        public double worst = double.NegativeInfinity;
        public string? name;
        public List<int> runs = [];
    }

    [Fact]
    public void A_level_record_serialises_exactly_as_pinned()
    {
        Assert.Equal(
            "{\"isLevelUnlocked\":true,\"isLevelCleared\":false,\"levelHighScore\":0}",
            JsonRecords.Serialize(new LevelRecord()));
    }

    [Fact]
    public void Members_come_in_declaration_order_whether_fields_or_properties()
    {
        Assert.Equal(
            "{\"first\":1,\"Second\":\"two\",\"third\":3,\"Fourth\":[4],\"fifth\":5,\"Computed\":4}",
            JsonRecords.Serialize(new Mixed()));
        // The base type's members come first, Computed included, and then the derived type's own.
        Assert.Equal(
            "{\"first\":1,\"Second\":\"two\",\"third\":3,\"Fourth\":[4],\"fifth\":5,\"Computed\":4,\"Own\":true,\"own\":6}",
            JsonRecords.Serialize(new Derived()));
        Assert.Equal("{\"X\":1,\"y\":2,\"Z\":3}", JsonRecords.Serialize(new Point { X = 1, y = 2, Z = 3 }));
    }

    [Fact]
    public void A_record_survives_a_round_trip()
    {
        var scores = new Scores { name = "Ada", runs = [3, 1, 2] };
        var json = JsonRecords.Serialize(scores);

        Assert.Equal("{\"best\":\"NaN\",\"worst\":\"-Infinity\",\"name\":\"Ada\",\"runs\":[3,1,2]}", json);
        Assert.True(JsonRecords.TryDeserialize<Scores>(json, out var back, out var error), error);
        // NaN does not compare equal to itself with ==, hence the IsNaN check.
        Assert.True(float.IsNaN(back.best));
        Assert.Equal(double.NegativeInfinity, back.worst);
        Assert.Equal("Ada", back.name);
        Assert.Equal([3, 1, 2], back.runs);

        var record = new Derived { first = 10, Second = "s", Own = false, own = -1 };
        // The text also holds Computed, here 10 + 3 = 13; as it has no setter, reading must get
        // past it without an error.
        Assert.True(JsonRecords.TryDeserialize<Derived>(JsonRecords.Serialize(record), out var derived, out error), error);
        Assert.Equal((10, "s", 3, false, -1), (derived.first, derived.Second, derived.third, derived.Own, derived.own));
    }

    [Fact]
    public void Missing_members_keep_the_types_defaults_and_unknown_ones_are_ignored()
    {
        Assert.True(JsonRecords.TryDeserialize<LevelRecord>(
            "{\"bogus\":1,\"nested\":{\"x\":[1,{\"y\":null}]},\"levelHighScore\":3}", out var level, out var error), error);
        Assert.Equal((true, false, 3), (level.isLevelUnlocked, level.isLevelCleared, level.levelHighScore));

        Assert.True(JsonRecords.TryDeserialize<LevelRecord>("{}", out level, out error), error);
        Assert.Equal((true, false, 0), (level.isLevelUnlocked, level.isLevelCleared, level.levelHighScore));

        // Names match exactly: a differently cased member is an unknown one.
        Assert.True(JsonRecords.TryDeserialize<LevelRecord>("{\"IsLevelUnlocked\":false,\"levelhighscore\":9}", out level, out error), error);
        Assert.Equal((true, 0), (level.isLevelUnlocked, level.levelHighScore));

        // The struct has no initialisers, so X and Z, which the text leaves out, are zero.
        Assert.True(JsonRecords.TryDeserialize<Point>("{\"y\":7,\"W\":1}", out var point, out error), error);
        Assert.Equal((0, 7, 0), (point.X, point.y, point.Z));
    }

    /// <summary>
    /// Covers text that is empty, cut off or followed by more, a top level that is not an object,
    /// and values of the wrong kind. 99999999999 is above the int limit of 2147483647, and 1.5 is
    /// refused rather than rounded.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"levelHighScore\":3")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("7")]
    [InlineData("{\"levelHighScore\":\"high\"}")]
    [InlineData("{\"levelHighScore\":99999999999}")]
    [InlineData("{\"levelHighScore\":1.5}")]
    [InlineData("{\"isLevelUnlocked\":1}")]
    [InlineData("{\"levelHighScore\":3} trailing")]
    [InlineData("{\"levelHighScore\":3,}")]
    public void Malformed_text_fails_with_a_message(string json)
    {
        Assert.False(JsonRecords.TryDeserialize<LevelRecord>(json, out var record, out var error));
        Assert.Null(record);
        Assert.Contains(nameof(LevelRecord), error);
    }

    /// <summary>
    /// A struct cannot be null, so a JSON null is an error here as well, and the failed result is
    /// the default value.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"X\":\"one\"}")]
    [InlineData("{\"y\":")]
    public void Malformed_text_fails_for_a_struct_too(string json)
    {
        Assert.False(JsonRecords.TryDeserialize<Point>(json, out var point, out var error));
        Assert.Equal(default, point);
        Assert.Contains(nameof(Point), error);
    }
}
