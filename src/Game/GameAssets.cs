using Engine.Content;
using MetaGame;
using Progression;

namespace Game;

/// <summary>The game's own asset kinds as content files name them: <c>{ "asset": "catalogues/levels.json" }</c>.</summary>
public static class GameAssets
{
    /// <summary>Registers the level catalogue (<see cref="LevelsData"/>), the item catalogue (a list of items) and stored solutions.</summary>
    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader(LevelsCatalogueFile.Read);
        assets.RegisterLoader(EquipablesCatalogueFile.Read);
        assets.RegisterLoader(Level.StoredSolution.Read);
    }
}
