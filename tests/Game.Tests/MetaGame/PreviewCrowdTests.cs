/*
 * Opens the shop through ShopRun and checks its preview crowd while items are previewed and
 * removed. The Characters list changes within the call, so membership is checked straight away,
 * whereas flying off and celebrating take time and are followed by stepping frames. The main
 * character is at index 0 and stays when joiners leave.
 */
using System.Numerics;
using MetaGame;

namespace Game.Tests.MetaGame;

/// <summary>The shop's preview crowd in the shipped menu: who stands there, who joins, who flies away, how they celebrate.</summary>
public sealed class PreviewCrowdTests
{
    /// <summary>
    /// The first equipped skin brings no extra character. With the default, Mint and Gold equipped,
    /// two join the main character; with Gold stored and the default added after it, the default is
    /// the one that joins.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "" })]
    [InlineData(new[] { "Equipable_Default_Skin", "Skin_Mint", "Skin_Gold" }, new[] { "", "Skin_Mint", "Skin_Gold" })]
    [InlineData(new[] { "Skin_Gold" }, new[] { "", "Equipable_Default_Skin" })] // the default is equipped again after a stored Gold
    public void The_start_crowd_is_the_main_character_and_one_per_further_equipped_skin(string[] equipped, string[] crowd)
    {
        using var run = new ShopRun(equipped: equipped).OpenShop();

        Assert.Equal(crowd, run.Preview.Characters.Select(c => c.ItemID));
        var mint = run.Preview.Characters.FirstOrDefault(c => c.ItemID == "Skin_Mint");
        // Mint is in the crowd in one of the rows, so its material and glasses are checked there
        // and skipped in the others.
        if (mint != null)
        {
            Assert.Same(((EquipableDataCharacterSkin)run.Items.GetItemData("Skin_Mint")!).BodyMaterial, mint.vorrelManRenderer!.SharedMaterial);
            Assert.Equal(SkinAccessory.glasses, mint.accessory!.Current);
        }
    }

    [Theory]
    [InlineData("Skin_Tomato", "Skin_Mint", "Skin_Gold")]
    [InlineData("Skin_Gold", "Skin_Snow", "Skin_Mint")]
    [InlineData("Skin_Mint", "Skin_Tomato", "Skin_Snow")]
    public void Joining_skins_stand_apart_from_the_crowd_on_screen(params string[] skins)
    {
        using var run = new ShopRun().OpenShop();
        foreach (var skin in skins)
            run.Preview.PreviewItem(run.Items.GetItemData(skin)!);

        // Sorting by X puts neighbours next to each other, so pairing the list with itself shifted
        // by one gives the three gaps between four characters.
        var xs = run.Preview.Characters.Select(c => c.Transform.Position.X).Order().ToList();
        Assert.Equal(4, xs.Count);
        // A character is about one unit wide: closer than half of that, one hides most of the other.
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second - pair.First > 0.6f, $"{pair.First:0.00} and {pair.Second:0.00} overlap"));
    }

    [Fact]
    public void A_skin_joins_once_and_flies_away_once()
    {
        using var run = new ShopRun().OpenShop();
        var tomato = run.Items.GetItemData("Skin_Tomato")!;

        run.Preview.PreviewItem(tomato);
        run.Preview.PreviewItem(tomato);
        Assert.Equal(2, run.Preview.Characters.Count);
        // The reference is kept because the list drops the character on removal, while its object
        // lives on until it has flown away.
        var joined = run.Preview.Characters[1];
        var start = joined.Transform.Position;

        run.Preview.RemoveItemFromPreview(tomato);
        // The second removal finds no tomato left and must not take the main character instead.
        run.Preview.RemoveItemFromPreview(tomato);
        Assert.Single(run.Preview.Characters);
        Assert.False(run.Preview.IsCharacterInPreview(tomato));
        run.Frames(30);
        // After 30 frames it has risen 4 to 6 units and still exists; after 40 more it must be
        // destroyed.
        Assert.InRange(joined.Transform.Position.Y - start.Y, 4f, 6f);
        run.Frames(40);
        Assert.True(joined.IsDestroyed);
        Assert.Single(run.Preview.Characters);
    }

    [Fact]
    public void A_celebration_plays_on_the_whole_crowd_and_each_goes_back_to_idle_three_seconds_later()
    {
        using var run = new ShopRun(equipped: ["Skin_Mint", "Skin_Gold", "Skin_Snow"]).OpenShop();
        var spin = (EquipableDataCelebration)run.Items.GetItemData("Celebration_Spin")!;
        Assert.False(run.Preview.IsCharacterInPreview(spin));
        var crowd = run.Preview.Characters.ToList();
        Assert.Equal(4, crowd.Count);
        run.Frames(200); // the joiners' first idles are over

        var started = run.Runtime.Clock.Time;
        run.Preview.PreviewItem(spin);
        // Null means not seen yet. The ??= below keeps the first time each animation was seen,
        // counted in seconds from the preview call.
        var win = new float?[crowd.Count];
        var idle = new float?[crowd.Count];
        for (var frame = 0; frame < 300; frame++)
        {
            for (var i = 0; i < crowd.Count; i++)
            {
                var animator = crowd[i].vorrelManAnimator!;
                win[i] ??= animator.IsPlaying("Win1") ? run.Runtime.Clock.Time - started : null;
                // Idle counts only once the win has been seen, since the characters are already
                // idling before the celebration starts.
                if (win[i] != null)
                    idle[i] ??= Enumerable.Range(0, 7).Any(k => animator.IsPlaying("Idle" + k)) ? run.Runtime.Clock.Time - started : null;
            }

            run.Frames(1);
        }

        // A trigger shows in the animator's next late update, one frame on.
        Assert.InRange(win[0]!.Value, 0f, 0.02f);
        // The main character starts at once, while the others may follow up to 0.8 s later. The
        // extra 0.02 s allows for looking once per frame.
        Assert.All(win, t => Assert.InRange(t!.Value, 0f, 0.8f + 0.02f));
        // The three seconds run from each character's own win, so a late starter also returns to
        // idle late.
        for (var i = 0; i < crowd.Count; i++)
            Assert.InRange(idle[i]!.Value - win[i]!.Value, 3f - 0.02f, 3f + 0.02f);
    }

    [Fact]
    public void Every_preview_character_offers_the_idle_and_win_triggers()
    {
        using var run = new ShopRun().OpenShop();
        var animator = run.Preview.Characters[0].vorrelManAnimator!;

        var triggers = animator.Controller!.states.Select(s => s.trigger).ToHashSet();
        foreach (var k in Enumerable.Range(0, 7))
            Assert.Contains(CharacterPreviewManager.TriggerName("Idle", k), triggers);
        // The animation numbers come from the catalogue, so a celebration added there without a
        // matching trigger in the controller fails here.
        foreach (var celebration in run.Items.GetEquipableItemsOfType<EquipableDataCelebration>())
            Assert.Contains(CharacterPreviewManager.TriggerName("WinAnimation", celebration.CelebrationAnimID), triggers);
        Assert.Equal(Vector3.Zero, run.Preview.Characters[0].Transform.Position - run.Preview.mainCharacterPosition);
    }
}
