/*
 * Judges the tile pictures by their pixels, the celebration loops by stepping frames, the caption
 * by its exact text, and a hat by its tilt in a played level. The helpers at the top reduce a
 * texture to simple measures, so that a skin can be compared with the plain character from
 * CharacterThumbnail.Render(null). The shop tests run on ShopRun; the hat test seeds the store the
 * same way, but plays a scripted level through MenuRun.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using MetaGame;

namespace Game.Tests.UI;

/// <summary>The shop's tiles show their items (skins as pictures, celebrations as loops) and the caption says what "On" means.</summary>
public sealed class ShopTileTests
{
    private const string Mint = "Skin_Mint";

    /// <summary>
    /// Pixels are stored row by row with four bytes each, alpha last. In a texture 10 wide, x 3 and
    /// y 2 start at byte (20 + 3) * 4 = 92. x must stay below the width, or the index runs into the
    /// next row.
    /// </summary>
    private static Color Pixel(Texture t, int x, int y)
    {
        var i = ((y * t.Width) + x) * 4;
        var p = t.Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>The topmost row of the picture's centre column that is clearly drawn.</summary>
    private static int TopOfDrawing(Texture t)
    {
        for (var y = 0; y < t.Height; y++)
        {
            // Scans the middle third of each row, not a single column: for a width of 96 that is x
            // 32 to 63. The alpha limit passes over faint edge pixels, and an empty picture gives
            // the height, which is below every row.
            for (var x = t.Width / 3; x < t.Width * 2 / 3; x++)
            {
                if (Pixel(t, x, y).A > 0.9f)
                    return y;
            }
        }

        return t.Height;
    }

    /// <summary>
    /// Keeps the top four bits of each channel, so close shades count as one colour: red 200, green
    /// 100, blue 50 become 12, 6 and 3, packed as 0xC63. Pixels that are not fully opaque are left
    /// out, which keeps blended edges from adding colours.
    /// </summary>
    private static int DistinctColours(Texture t)
    {
        var seen = new HashSet<int>();
        var p = t.Pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            if (p[i + 3] == 255)
                seen.Add((p[i] >> 4 << 8) | (p[i + 1] >> 4 << 4) | (p[i + 2] >> 4));
        }

        return seen.Count;
    }

    [Fact]
    public void Every_shipped_skin_tile_is_a_picture_of_the_character_with_its_pattern_and_accessory()
    {
        using var run = new ShopRun();
        var skins = run.Items.GetEquipableItemsOfType<EquipableDataCharacterSkin>();
        var plain = CharacterThumbnail.Render(null);
        var bodyTop = TopOfDrawing(plain);

        foreach (var skin in skins)
        {
            Assert.True(skin.ItemSprite!.IsMadeInCode, skin.ID);
            Assert.Equal(Color.White, skin.ItemSpriteColor);
            var picture = skin.ItemSprite.Image!;
            Assert.Equal((CharacterThumbnail.Size, CharacterThumbnail.Size), (picture.Width, picture.Height));
            // Asking for the image again must hand back the same object, so it is not drawn anew
            // on each access.
            Assert.Same(picture, skin.ItemSprite.Image);
            // The same skin draws the same picture, pixel for pixel.
            Assert.True(picture.Pixels.SequenceEqual(CharacterThumbnail.Render(skin).Pixels), skin.ID);
            // Rows count downwards, so a smaller number is higher up: the accessory must start
            // more than 4 rows above the plain body.
            if (skin.Accessory is SkinAccessory.leaf or SkinAccessory.propellerCap or SkinAccessory.topHat or SkinAccessory.crown or SkinAccessory.beanie)
                Assert.True(TopOfDrawing(picture) < bodyTop - 4, $"{skin.ID}: its {skin.Accessory} should stand above the body");
            if (skin.BodyMaterial?.texture != null)
                Assert.True(DistinctColours(picture) > DistinctColours(plain) + 20, $"{skin.ID}: its pattern should show");
        }

        // The pixels are turned into hex strings because Distinct compares strings by content. As
        // many distinct strings as skins means that no two tiles look the same.
        Assert.Equal(skins.Count, skins.Select(s => Convert.ToHexString(s.ItemSprite!.Image!.Pixels)).Distinct().Count());
    }

    [Fact]
    public void A_celebration_tile_plays_a_loop_of_the_win_animation_and_the_default_keeps_its_pose_moving()
    {
        using var run = new ShopRun().OpenShop(ItemType.characterCelebration);
        foreach (var celebration in run.Items.GetEquipableItemsOfType<EquipableDataCelebration>())
        {
            var tile = run.Item(celebration.ID);
            var image = tile.itemDisplayImage!;
            var shown = new List<Sprite>();
            // One whole loop (12 frames of 0.1 s and a 0.6 s rest) at 60 frames a second.
            for (var i = 0; i < 110; i++)
            {
                run.Frames(1);
                // Records a sprite only when it differs from the one before. A sprite that comes
                // back later is listed again, so the distinct pictures are counted separately
                // below.
                if (shown.Count == 0 || !ReferenceEquals(shown[^1], image.sprite))
                    shown.Add(image.sprite!);
            }

            Assert.True(shown.Count >= 4, $"{celebration.ID}: the tile should move through its frames");
            Assert.All(shown, s => Assert.True(s.IsMadeInCode));
            var pictures = shown.Select(s => Convert.ToHexString(s.Image!.Pixels)).Distinct().Count();
            Assert.True(pictures >= 3, $"{celebration.ID}: its frames should show the animation, not one pose");
        }
    }

    [Fact]
    public void The_caption_says_what_on_means_with_the_count_and_tells_what_each_tap_did()
    {
        using var run = new ShopRun(0, owned: [Mint]).OpenShop();
        var caption = run.Panel(ItemType.characterSkin).caption!;
        var total = run.Items.GetEquipableItemsOfType<EquipableDataCharacterSkin>().Count;
        // Mint is owned but not worn, so the count of 1 is the default skin alone.
        Assert.Equal($"On: worn in your crowd (1 of {total} skins). Tap a skin you own to put it on or off.", caption.text);

        run.Tap(Mint);
        Assert.Equal("Mint is on. Your crowd wears 2 skins.", caption.text);
        run.Tap(Mint);
        Assert.Equal("Mint is off. Your crowd wears 1 skin.", caption.text);
        run.Tap(run.Items.DefaultSkinID);
        Assert.Equal("Sunny always stays on. Your crowd wears 1 skin.", caption.text);
        run.Tap("Skin_Sky");
        Assert.Equal("Sky: 1000 coins. Buy it and your crowd wears it.", caption.text);
    }

    [Fact]
    public void A_rolling_characters_hat_stays_on_top()
    {
        // The skin is seeded before the run starts, so that the characters already wear it when
        // the level loads.
        using var run = new MenuRun("Level_01", MenuRun.Script("solutions/Level_01.json"), before: store => ShopRun.Seed(store, 0, ["Skin_Snow"], []));
        run.Frames(1);
        var wearers = run.Runtime.FindAll<CharacterSkinManager>().Where(s => s.CurrentSkin?.Accessory == SkinAccessory.topHat).ToList();
        Assert.NotEmpty(wearers);
        var body = wearers[0].vorrelManRenderer!.Transform;
        var hat = wearers[0].accessory!.Transform;
        var rolled = 0f;
        for (var i = 0; i < 120; i++)
        {
            run.Frames(5);
            var bodyUp = Vector3.Transform(Vector3.UnitY, body.Rotation);
            // The Y of the turned up vector is the cosine of the tilt, so 0.5 means 60 degrees.
            // The clamp keeps a rounding error just above 1 from making Acos return NaN. The
            // largest tilt seen is kept.
            rolled = MathF.Max(rolled, MathF.Acos(Math.Clamp(bodyUp.Y, -1f, 1f)) * 180f / MathF.PI);
            var hatUp = Vector3.Transform(Vector3.UnitY, hat.Rotation);
            // 0.99 allows the hat a lean of about 8 degrees.
            Assert.True(hatUp.Y > 0.99f, $"frame {i * 5}: the hat tips to {hatUp}");
        }

        // Without this the hat check would also pass in a run where the body never turned.
        Assert.True(rolled > 60f, $"the character should have rolled (body turned {rolled:0} degrees at most)");
    }
}
