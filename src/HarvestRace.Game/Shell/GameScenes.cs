/*
 * Ties the menu and game scene names to deferred builders that share one captured level list.
 */
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Level;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Shell;

/// <summary>The two scene builders of the game.</summary>
public static class GameScenes
{
    public static void Register(Engine engine, IReadOnlyList<LevelDefinition> levels)
    {
        // GameManager loads scenes by its own name constants, so those must equal the names
        // registered here.
        engine.Scenes.Register(GameBoot.MenuScene, () => MenuScene.Build(engine, levels.Count, levels.Select(l => l.Name).ToArray()));
        engine.Scenes.Register(GameBoot.GameScene, () => GameSceneBuilder.Build(engine, levels));
    }
}
