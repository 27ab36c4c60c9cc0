using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace MetaGame;

/// <summary>
/// One character of the shop's preview crowd: shows a skin and fires its animator's triggers ("Idle_3",
/// "WinAnimation_1") after a delay of game time. Several celebrations may be under way at once.
/// </summary>
public sealed class CharacterPreviewManager : Component
{
    public const string IDLE_TRIGGER = "Idle";
    public const string WIN_TRIGGER = "WinAnimation";

    public MeshRenderer? vorrelManRenderer;

    public Animator? vorrelManAnimator;

    /// <summary>Where a skin's hat or glasses go (optional).</summary>
    public CharacterAccessory? accessory;

    /// <summary>The skin this character shows; empty for the crowd's main character.</summary>
    public string ItemID { get; set; } = "";

    public static string TriggerName(string type, int index) => type + "_" + index.ToString(CultureInfo.InvariantCulture);

    public void SetSkin(Material? skinMaterial)
    {
        if (vorrelManRenderer != null)
            vorrelManRenderer.SharedMaterial = skinMaterial;
    }

    /// <summary>The skin's material and its accessory.</summary>
    public void SetSkin(EquipableDataCharacterSkin skin) => SkinLook.Apply(skin, vorrelManRenderer, accessory, vorrelManRenderer?.SharedMaterial);

    /// <summary>
    /// After <paramref name="delay"/> seconds fires <paramref name="type"/>_<paramref name="celebrationIndex"/>; with
    /// <paramref name="goBackToIdle"/>, fires Idle_<paramref name="idleIndex"/> <paramref name="idleDelay"/> seconds later.
    /// </summary>
    public void SetCelebration(string type, int celebrationIndex, float delay, bool goBackToIdle, int idleIndex, float idleDelay) =>
        StartCoroutine(Celebrate(type, celebrationIndex, delay, goBackToIdle, idleIndex, idleDelay));

    private IEnumerator Celebrate(string type, int celebrationIndex, float delay, bool goBackToIdle, int idleIndex, float idleDelay)
    {
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        vorrelManAnimator?.SetTrigger(TriggerName(type, celebrationIndex));
        if (goBackToIdle)
            SetCelebration(IDLE_TRIGGER, idleIndex, idleDelay, false, 0, 0f);
    }
}
