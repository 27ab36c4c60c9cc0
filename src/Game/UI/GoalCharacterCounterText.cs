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
    private string shown = "";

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
        // Rewritten every frame; the string is built again only when a number changed.
        if (goal.CharacterCounter != shownCount || goal.TargetCharacterCount != shownTarget)
        {
            shownCount = goal.CharacterCounter;
            shownTarget = goal.TargetCharacterCount;
            shown = Format(shownCount, shownTarget);
        }

        text.text = shown;
    }

    public static string Format(int count, int target) =>
        count.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    private void HandleWinTimerStarted()
    {
        if (text != null)
            text.Enabled = true;
    }
}
