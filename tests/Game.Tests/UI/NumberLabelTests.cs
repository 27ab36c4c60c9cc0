/*
 * Boots a shipped scene, gathers the labels that display numbers from the component types that own
 * them, and checks that each has shrinkToFit set. Numbers pairs each label with a description, so
 * a failure says which one is wrong. Inactive objects are searched too, because panels such as the
 * results are hidden at the start.
 */
using Engine.UI;
using UI;

namespace Game.Tests.UI;

/// <summary>Every number the game shows keeps to one line, however large: its label shrinks to fit its box.</summary>
public sealed class NumberLabelTests
{
    /// <summary>
    /// Evaluated lazily, so the caller must list the result while the run is alive. A label that is
    /// not assigned is yielded as null and left for the caller to filter.
    /// </summary>
    private static IEnumerable<(string Name, Text? Label)> Numbers(MenuRun run)
    {
        var runtime = run.Runtime;
        foreach (var c in runtime.FindAll<CoinsText>(includeInactive: true))
            yield return ("coins " + c.GameObject.Path, c.coinsText);
        foreach (var b in runtime.FindAll<PurchaseButton>(includeInactive: true))
            yield return ("price " + b.GameObject.Path, b.priceText);
        foreach (var b in runtime.FindAll<ToggleEquipmentButton>(includeInactive: true))
        {
            // One equipment button can hold several price labels, and they share the item's id in
            // the failure message.
            foreach (var price in b.priceTexts)
                yield return ("item price " + b.itemId, price);
        }

        foreach (var b in runtime.FindAll<LevelButton>(includeInactive: true))
        {
            yield return ("best score " + b.GameObject.Path, b.levelScoreText);
            yield return ("level number " + b.GameObject.Path, b.numLevelUnlocked);
        }

        foreach (var m in runtime.FindAll<LevelCanvasManager>(includeInactive: true))
            yield return ("score " + m.GameObject.Path, m.scoreText);
        foreach (var m in runtime.FindAll<WinCanvasManager>(includeInactive: true))
        {
            yield return ("results score", m.scoreText);
            yield return ("reward", m.notRewardedButtonText);
        }

        foreach (var i in runtime.FindAll<InkMeter>(includeInactive: true))
            yield return ("ink", i.valueText);
        foreach (var g in runtime.FindAll<GoalCharacterCounterText>(includeInactive: true))
            yield return ("goal counter", g.GetComponent<Text>());
    }

    [Theory]
    [InlineData("MainScreen_Scene", 4)]
    [InlineData("Level_01", 5)]
    public void The_shipped_number_labels_shrink_to_fit(string scene, int atLeast)
    {
        using var run = new MenuRun(scene);
        run.Frames(2);
        var numbers = Numbers(run).Where(n => n.Label != null).ToList();
        // Assert.All passes on an empty list, so this minimum is what makes the test fail when the
        // search finds too little.
        Assert.True(numbers.Count >= atLeast, $"only {numbers.Count} number labels found in {scene}");
        Assert.All(numbers, n => Assert.True(n.Label!.shrinkToFit, $"{n.Name} does not shrink to fit"));
    }
}
