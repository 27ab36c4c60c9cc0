using System.Numerics;
using Engine.Animation;
using Engine.UI;

namespace MetaGame;

/// <summary>
/// A celebration as a short loop for its shop tile: <see cref="FrameCount"/> pictures of a character playing the
/// celebration's win animation ("WinAnimation_" and its number), sampled evenly over one play. Each frame is drawn
/// when it is first shown; the animation comes from the controller the preview characters use, looked up then.
/// </summary>
public static class CelebrationThumbnails
{
    public const int FrameCount = 12;

    /// <summary>How long each frame shows, and the pause on the first frame before the loop starts again.</summary>
    public const float FrameSeconds = 0.1f;
    public const float RestSeconds = 0.6f;

    public static IReadOnlyList<Sprite> Frames(EquipableDataCelebration celebration, EquipableDataCharacterSkin? skin, Func<AnimatorController?> controller)
    {
        ArgumentNullException.ThrowIfNull(celebration);
        ArgumentNullException.ThrowIfNull(controller);
        var trigger = CharacterPreviewManager.TriggerName(CharacterPreviewManager.WIN_TRIGGER, celebration.CelebrationAnimID);
        var size = new Vector2(CharacterThumbnail.Size, CharacterThumbnail.Size);
        var frames = new Sprite[FrameCount];
        for (var i = 0; i < FrameCount; i++)
        {
            var share = (float)i / FrameCount;
            frames[i] = Sprite.FromImage(() => CharacterThumbnail.Render(skin, PoseAt(controller(), trigger, share), CharacterThumbnail.Stage), size);
        }

        return frames;
    }

    /// <summary>The pose <paramref name="share"/> of the way through the state <paramref name="trigger"/> starts; rest without one.</summary>
    public static ModelPose PoseAt(AnimatorController? controller, string trigger, float share)
    {
        var state = controller?.states.Find(s => s.trigger == trigger);
        if (state == null)
            return ModelPose.Rest;
        Animator.SamplePose(state, share * state.Length, out var position, out var rotation, out var scale);
        return new ModelPose(position, rotation, scale);
    }
}
