using System.Globalization;
using Engine.Core;
using Engine.UI;
using Level;

namespace UI;

/// <summary>
/// The goal's count against its target, "0 / 3", shown from the level's first frame (the goal's own counter waits
/// for the first arrival). Reads the goal every frame; the first goal of the scene when <see cref="goal"/> is empty.
/// </summary>
public sealed class GoalTargetLabel : Component
{
    public Goal? goal;
    public Text? text;

    private int shownCount = -1;
    private int shownTarget = -1;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void Start() => goal ??= Runtime.FindFirst<Goal>();

    protected override void LateUpdate()
    {
        if (goal == null || text == null)
            return;
        var count = goal.CharacterCounter;
        var target = goal.TargetCharacterCount;
        if (count == shownCount && target == shownTarget)
            return;
        shownCount = count;
        shownTarget = target;
        text.text = string.Create(CultureInfo.InvariantCulture, $"{count} / {target}");
    }
}
