/*
 * Checks skins at three levels: characters following the equipped items in a small hand-built
 * world, the shipped catalogue and level through ShopRun, and the pattern, accessory and
 * catalogue-reading code called directly. In the hand-built world Items has to run before
 * Character, because it binds the manager into the container from which each character is then
 * injected.
 */
using Characters;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using MetaGame;

namespace Game.Tests.MetaGame;

/// <summary>Skins on the characters of a level, and what makes the skins look different.</summary>
public sealed class SkinTests
{
    /// <summary>
    /// Binds the manager and runs one frame before handing the world over, so that it is up before
    /// items are unlocked or characters are made.
    /// </summary>
    private static (TestWorld World, EquipablesManager Items) Items(params EquipableDataBase[] items)
    {
        var world = new TestWorld(7);
        var manager = world.Add<EquipablesManager>("Items");
        manager.equipables = [.. items];
        world.Runtime.ActiveScene.Container.Bind(manager);
        world.Frames(1);
        return (world, manager);
    }

    /// <summary>
    /// The material carries the item's id as its name, which lets a test sort materials. A hex text
    /// that does not parse gives black.
    /// </summary>
    private static EquipableDataCharacterSkin Skin(string id, string hex) =>
        new() { ID = id, Price = 1, BodyMaterial = new Material(Color.TryParseHex(hex, out var c) ? c : Color.Black) { name = id }, Accessory = SkinAccessory.crown };

    /// <summary>
    /// Builds a character by hand: a body with a renderer, an accessory slot and the skin manager,
    /// injected last when its fields are set. The own material is what the body shows while no skin
    /// is equipped.
    /// </summary>
    private static CharacterSkinManager Character(TestWorld world, Material own)
    {
        var obj = world.Runtime.CreateObject("Character");
        var body = world.Runtime.CreateObject("Body", obj.Transform);
        body.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = own;
        var skin = obj.AddComponent<CharacterSkinManager>();
        skin.vorrelManRenderer = renderer;
        skin.accessory = world.Runtime.CreateObject("Accessory", obj.Transform).AddComponent<CharacterAccessory>();
        world.Runtime.ActiveScene.Container.Inject(skin);
        return skin;
    }

    [Fact]
    public void A_character_wears_one_of_the_equipped_skins_and_follows_every_change()
    {
        var a = Skin("Equipable_Default_Skin", "#FF0000");
        var b = Skin("Skin_B", "#00FF00");
        var (world, items) = Items(a, b);
        foreach (var skin in new[] { a, b })
        {
            // Unlocking comes first because Equip ignores an item that is not owned.
            items.Unlock(skin);
            items.Equip(skin, true);
        }

        var own = new Material(Color.White);
        // A crowd of 24 leaves room for both skins to turn up; the check below fails if nobody
        // wears one of them.
        var crowd = Enumerable.Range(0, 24).Select(_ => Character(world, own)).ToList();
        world.Frames(1);

        // Distinct yields the materials in the order the crowd happens to wear them, so they are
        // sorted by name: "Equipable_Default_Skin" comes before "Skin_B".
        Assert.Equal([a.BodyMaterial, b.BodyMaterial], crowd.Select(c => c.vorrelManRenderer!.SharedMaterial).Distinct().OrderBy(m => m!.name));
        Assert.All(crowd, c => Assert.Equal(SkinAccessory.crown, c.accessory!.Current));

        // No frame runs between this call and the check, so the change has to reach the characters
        // within Equip itself.
        items.Equip(a, false);
        Assert.All(crowd, c => Assert.Same(b.BodyMaterial, c.vorrelManRenderer!.SharedMaterial));

        // With no skin left, a character goes back to its own material and its accessory comes
        // off.
        items.Equip(b, false);
        Assert.All(crowd, c => Assert.Same(own, c.vorrelManRenderer!.SharedMaterial));
        Assert.All(crowd, c => Assert.Empty(c.accessory!.Parts));

        // A character gone from the level no longer listens.
        world.Runtime.Destroy(crowd[0].GameObject);
        // The frame lets the destruction take effect before the next equipment change is
        // announced.
        world.Frames(1);
        items.Equip(a, true);
        // Errors containing "intem", as in the manager's message for an unknown item, are let
        // through; any other error fails the test.
        Assert.DoesNotContain(world.Log.Messages(LogLevel.Error), m => !m.Contains("intem", StringComparison.Ordinal));
        Assert.All(crowd.Skip(1), c => Assert.Same(a.BodyMaterial, c.vorrelManRenderer!.SharedMaterial));
    }

    [Fact]
    public void The_characters_of_a_level_wear_the_bought_skins()
    {
        using var run = new ShopRun(equipped: ["Skin_Gold"], scene: "Level_01");
        var gold = (EquipableDataCharacterSkin)run.Items.GetItemData("Skin_Gold")!;
        var sunny = (EquipableDataCharacterSkin)run.Items.GetItemData("Equipable_Default_Skin")!;

        var characters = run.Runtime.FindAll<CharacterSphere>();
        Assert.NotEmpty(characters);
        foreach (var character in characters)
        {
            var skin = character.GetComponent<CharacterSkinManager>()!;
            // The default is equipped alongside the stored Gold, so a character may wear either,
            // but its material and accessory must belong to the same skin.
            Assert.Contains(skin.CurrentSkin, new[] { gold, sunny });
            Assert.Same(skin.CurrentSkin!.BodyMaterial, skin.vorrelManRenderer!.SharedMaterial);
            Assert.Equal(skin.CurrentSkin.Accessory, skin.accessory!.Current);
        }
    }

    [Fact]
    public void The_shipped_skins_look_clearly_different()
    {
        using var run = new ShopRun();
        var skins = run.Items.GetEquipableItemsOfType<EquipableDataCharacterSkin>();

        Assert.True(skins.Count >= 8);
        Assert.All(skins, s => Assert.NotNull(s.BodyMaterial));
        // Plain skins are told apart by body colour and textured ones by their id. Two plain skins
        // of the same colour would lower the count and fail, whereas two textures are not compared
        // with each other.
        Assert.Equal(skins.Count, skins.Select(s => s.BodyMaterial!.texture == null ? s.BodyMaterial.color.ToHex() : s.ID).Distinct().Count());
        // An accessory of none counts as one of the eight values.
        Assert.True(skins.Select(s => s.Accessory).Distinct().Count() >= 8);
        Assert.True(run.Items.GetEquipableItemsOfType<EquipableDataCelebration>().Select(c => c.CelebrationAnimID).Distinct().Count() >= 4);
    }

    [Theory]
    [InlineData(SkinPattern.stripes)]
    [InlineData(SkinPattern.dots)]
    [InlineData(SkinPattern.checks)]
    [InlineData(SkinPattern.belly)]
    [InlineData(SkinPattern.zigzag)]
    public void A_pattern_covers_part_of_the_body_in_its_colour(SkinPattern pattern)
    {
        var material = SkinTextures.Material("p", Color.Black, pattern, Color.White);
        var pixels = material.texture!.Pixels;

        var accent = 0;
        // Each pixel takes four bytes and the first is enough here: the body is black and the
        // pattern white, so 255 marks a pixel in the full pattern colour.
        for (var i = 0; i < pixels.Length; i += 4)
            accent += pixels[i] == 255 ? 1 : 0;
        // Between a tenth and six tenths of the pixels must be pattern, so one that is missing or
        // swallows the body fails.
        Assert.InRange(accent / (float)(SkinTextures.Width * SkinTextures.Height), 0.1f, 0.6f);
    }

    [Fact]
    public void Wearing_another_accessory_takes_the_old_one_off()
    {
        var world = new TestWorld();
        var slot = world.Add<CharacterAccessory>("Accessory");
        // Each accessory is put on over the last one, with nothing taken off in between. A child
        // count equal to the new accessory's parts shows that no old part stayed behind.
        foreach (var accessory in Enum.GetValues<SkinAccessory>().Where(a => a != SkinAccessory.none))
        {
            slot.Wear(accessory, Color.White);
            world.Frames(1);
            Assert.Equal(AccessoryParts.Of(accessory).Count, slot.Transform.ChildCount);
            Assert.NotEmpty(slot.Parts);
        }

        slot.Wear(SkinAccessory.none, Color.White);
        world.Frames(1);
        Assert.Equal(0, slot.Transform.ChildCount);
    }

    /// <summary>
    /// A null error means the entry must load. Otherwise the text is the start of the message, so
    /// the list of allowed names may go on after it. The accessory "3" is refused although .NET's
    /// own enum parsing accepts numbers as text.
    /// </summary>
    [Theory]
    [InlineData("\"accessory\": \"crown\", \"accessoryColor\": \"#FFD23F\"", null)]
    [InlineData("\"accessory\": \"hat\"", "items[0]: \"accessory\" must be one of none, leaf, glasses")]
    [InlineData("\"accessory\": \"3\"", "items[0]: \"accessory\" must be one of")]
    [InlineData("\"pattern\": \"dots\", \"bodyColor\": \"#FF0000\"", null)]
    [InlineData("\"pattern\": \"dots\"", "items[0]: \"pattern\" needs a \"bodyColor\"")]
    [InlineData("\"patternColor\": \"white\"", "items[0]: \"patternColor\" must be \"#RRGGBB\"")]
    [InlineData("\"itemSprite\": \"star\"", "items[0]: \"itemSprite\": sprite 'star' is not a known shape")]
    public void A_skin_entry_names_what_is_wrong_with_its_look(string keys, string? error)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "equipables.json");
        // With two dollar signs, single braces are plain JSON and {{keys}} is filled in, so each
        // row adds its keys to an otherwise complete entry.
        File.WriteAllText(path, $$"""{ "items": [ { "kind": "characterSkin", "uniqueID": "Skin_X", {{keys}} } ] }""");

        if (error == null)
        {
            var skin = Assert.IsType<EquipableDataCharacterSkin>(Assert.Single(EquipablesCatalogueFile.Read(path)));
            // One condition serves both valid rows: the first passes by its crown, the second by
            // the texture that its dots produce.
            Assert.True(skin.Accessory == SkinAccessory.crown || skin.BodyMaterial?.texture != null);
        }
        else
        {
            Assert.StartsWith(error, Assert.Throws<InvalidDataException>(() => EquipablesCatalogueFile.Read(path)).Message, StringComparison.Ordinal);
        }
    }
}
