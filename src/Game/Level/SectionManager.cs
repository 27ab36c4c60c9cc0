using Characters;
using Engine.Core;

namespace Level;

/// <summary>Keeps the section's alive characters and asks the goal to check for a loss after every death.</summary>
public sealed class SectionManager : Component
{
    public Goal? goal;

    public List<CharacterSphere> aliveCharacters = [];

    public List<CharacterSphere> AliveCharacters
    {
        get => aliveCharacters;
        set => aliveCharacters = value;
    }

    public void HandleDestroyedCharacter(CharacterSphere sphere)
    {
        aliveCharacters.Remove(sphere);
        goal?.CheckAliveCharacters(aliveCharacters.Count);
    }

    protected override void Start()
    {
        if (aliveCharacters.Count == 0)
            aliveCharacters = Runtime.FindAll<CharacterSphere>();
        foreach (var character in aliveCharacters)
            character.OnCharacterDied += HandleDestroyedCharacter;
    }
}
