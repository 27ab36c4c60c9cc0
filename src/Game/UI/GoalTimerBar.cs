using Engine.Core;
using Engine.UI;
using Level;

namespace UI;

/// <summary>
/// A bar that appears full when the first character reaches the goal and empties over the goal's win delay. Hidden
/// until then. Without a goal set, the level's first goal is used.
/// </summary>
public sealed class GoalTimerBar : Component
{
    public Goal? goal;
    public Image? barFill;

    protected override void Start()
    {
        goal ??= Runtime.FindFirst<Goal>();
        if (goal != null)
            goal.OnWinTimerStarted += HandleWinTimerStarted;
        GameObject.SetActive(false);
        if (barFill != null)
            barFill.fillAmount = 1f;
    }

    protected override void Update()
    {
        if (goal != null && barFill != null)
            barFill.fillAmount = 1f - goal.WinTimerPercentage;
    }

    private void HandleWinTimerStarted() => GameObject.SetActive(true);
}
