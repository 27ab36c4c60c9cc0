using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tweening;

namespace MetaGame;

/// <summary>
/// The shop's preview crowd: a main character at <see cref="mainCharacterPosition"/> plus one character per further
/// equipped skin, scattered in a box above and around it. Previewing a skin adds its character (once); removing it flies
/// the character 10 units up over a second and then destroys it (it leaves the crowd at once). Previewing a celebration
/// plays it on the whole crowd: the main character at once, the others within <see cref="maxDelay"/>, each back to a
/// random idle <see cref="backToIdleDelay"/> seconds after its celebration started.
/// </summary>
public sealed class EquipablesPreviewManager : Component
{
    public Template? characterTemplate;

    public Transform? characterHolder;

    public int numIdleCelebrations = 7;

    public float maxDelay = 0.8f;

    public float backToIdleDelay = 3f;

    public Vector3 mainCharacterPosition = new(0f, 5f, 0.2f);

    public float minX = -1.3f;

    public float maxX = 1.3f;

    public float minZ = -1.6f;

    public float maxZ = 3.4f;

    public float maxOffsetY = 5f;

    [Inject(Optional = true)]
    private EquipablesManager? equipablesManager;

    private const int SpotDraws = 8;

    private readonly List<CharacterPreviewManager> mainScreenCharacters = [];

    /// <summary>The live crowd, main character first; characters flying away are no longer in it.</summary>
    public IReadOnlyList<CharacterPreviewManager> Characters => mainScreenCharacters;

    public void SetStartPreview()
    {
        mainScreenCharacters.Clear();
        if (characterTemplate == null)
        {
            Log.Error($"EquipablesPreviewManager '{GameObject.Path}' has no character template; no preview shown.");
            return;
        }

        var skins = equipablesManager?.GetEquiptedItemsOfType<EquipableDataCharacterSkin>() ?? [];
        var main = Spawn(mainCharacterPosition);
        if (main != null)
            mainScreenCharacters.Add(main);
        for (var i = 1; i < skins.Count; i++)
            AddCharacter(skins[i]);
    }

    public void PreviewItem(EquipableDataBase data)
    {
        switch (data)
        {
            case EquipableDataCelebration celebration:
                Celebrate(celebration);
                break;
            case EquipableDataCharacterSkin skin when !IsCharacterInPreview(skin):
                AddCharacter(skin);
                break;
        }
    }

    public void RemoveItemFromPreview(EquipableDataBase data)
    {
        if (data is not EquipableDataCharacterSkin)
            return;
        var index = mainScreenCharacters.FindIndex(c => c.ItemID == data.ID);
        if (index < 0)
            return;
        var leaving = mainScreenCharacters[index];
        mainScreenCharacters.RemoveAt(index);
        var go = leaving.GameObject;
        leaving.Transform.TweenPosition(leaving.Transform.Position + new Vector3(0f, 10f, 0f), 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                if (!go.IsDestroyed)
                    Destroy(go);
            });
    }

    public bool IsCharacterInPreview(EquipableDataBase data) =>
        data is EquipableDataCharacterSkin && mainScreenCharacters.Exists(c => c.ItemID == data.ID);

    protected override void Start() => SetStartPreview();

    private void AddCharacter(EquipableDataCharacterSkin skin)
    {
        var character = Spawn(ClearestSpot());
        if (character == null)
            return;
        character.SetSkin(skin);
        character.ItemID = skin.ID;
        character.SetCelebration(CharacterPreviewManager.IDLE_TRIGGER, Random.Range(0, numIdleCelebrations), 0f, false, 0, 0f);
        mainScreenCharacters.Add(character);
    }

    /// <summary>
    /// A random spot in the box, the one of a few draws that stands widest apart on screen from the crowd already
    /// there, so a new skin is not hidden behind another.
    /// </summary>
    private Vector3 ClearestSpot()
    {
        var best = Vector3.Zero;
        var bestGap = float.NegativeInfinity;
        for (var draw = 0; draw < SpotDraws; draw++)
        {
            var x = Random.Range(minX, maxX);
            var z = Random.Range(minZ, maxZ);
            var offset = Random.Range(0f, maxOffsetY);
            var spot = new Vector3(x, mainCharacterPosition.Y + offset, z);
            var gap = float.PositiveInfinity;
            foreach (var other in mainScreenCharacters)
                gap = MathF.Min(gap, MathF.Abs(other.Transform.Position.X - x));
            if (gap > bestGap)
            {
                best = spot;
                bestGap = gap;
            }
        }

        return best;
    }

    private void Celebrate(EquipableDataCelebration celebration)
    {
        for (var i = 0; i < mainScreenCharacters.Count; i++)
        {
            var delay = i == 0 ? 0f : Random.Range(0f, maxDelay);
            var idle = Random.Range(0, numIdleCelebrations);
            mainScreenCharacters[i].SetCelebration(CharacterPreviewManager.WIN_TRIGGER, celebration.CelebrationAnimID, delay, true, idle, backToIdleDelay);
        }
    }

    private CharacterPreviewManager? Spawn(Vector3 position)
    {
        var made = Runtime.Instantiate(characterTemplate!, GameObject.Scene, characterHolder);
        if (made == null)
            return null;
        made.Transform.Position = position;
        made.Transform.Rotation = Quaternion.Identity;
        var character = made.GetComponent<CharacterPreviewManager>();
        if (character == null)
        {
            Log.Error($"EquipablesPreviewManager '{GameObject.Path}': the character template has no CharacterPreviewManager.");
            Destroy(made);
        }

        return character;
    }
}
