using System.Globalization;
using Engine.Core;
using Engine.UI;
using Level;

namespace UI;

/// <summary>
/// "3/5": the characters counted in the goal against its target, rewritten every frame. The label is enabled when the
/// first character arrives (it may start disabled). Without a goal set, the level's first goal is used.
/// </summary>
public sealed class GoalCharacterCounterText : Component
{
    public Goal? goal;

    private Text? text;
    private int shownCount = -1;
    private int shownTarget = -1;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Start()
    {
        goal ??= Runtime.FindFirst<Goal>();
        if (goal != null)
            goal.OnWinTimerStarted += HandleWinTimerStarted;
    }

    protected override void Update()
    {
        if (goal == null || text == null)
            return;
        // Same text as last frame: keep the string instead of building an equal one.
        if (goal.CharacterCounter == shownCount && goal.TargetCharacterCount == shownTarget)
            return;
        shownCount = goal.CharacterCounter;
        shownTarget = goal.TargetCharacterCount;
        text.text = Format(shownCount, shownTarget);
    }

    public static string Format(int count, int target) =>
        count.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    private void HandleWinTimerStarted()
    {
        if (text != null)
            text.Enabled = true;
    }
}
