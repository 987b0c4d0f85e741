using Vantor.Game.Content;
using Vantor.Game.Content.Art;
using Vantor.Game.Content.Sound;
using Vantor.Game.Data;

namespace Vantor.Game;

/// <summary>The authored content every scene is built from: tables, pictures, sounds and the battlefield, made once at start.</summary>
public sealed class GameAssets
{
    private GameAssets(StatsTables stats, GameArt art, GameSounds sounds, LevelList levels, ControlTuning controls, DesignTuning? designs = null)
    {
        Designs = designs ?? DesignTuning.Default;
        Controls = controls;
        Levels = levels;
        Stats = stats;
        Art = art;
        Sounds = sounds;
    }

    /// <summary>Engine sounds the planes choose from by their engineId.</summary>
    public static int EngineSoundCount => EngineSounds.Count;

    public StatsTables Stats { get; }

    public GameArt Art { get; }

    public GameSounds Sounds { get; }

    /// <summary>The game's levels, each a battlefield and its spawners; a run flies <c>Levels[levelCurrent]</c>.</summary>
    public LevelList Levels { get; }

    /// <summary>Level 1's battlefield, the coast the screens outside a run show.</summary>
    public BattlefieldLayout HomeBattlefield => Levels[0].Battlefield;

    /// <summary>Steering by keys and gamepad, and the run's awareness aids.</summary>
    public ControlTuning Controls { get; }

    /// <summary>The enemy aircraft's, the munitions' and the player's weapons' designs.</summary>
    public DesignTuning Designs { get; }

    /// <summary>The same content with other designs: a fixture's weapons, say.</summary>
    public GameAssets WithDesigns(DesignTuning designs) => new(Stats, Art, Sounds, Levels, Controls, designs);

    public static GameAssets Load() => Load(null);

    /// <summary>Makes everything, taking the pictures in <paramref name="madePictures"/> as they are.</summary>
    public static GameAssets Load(IReadOnlyCollection<Engine.Graphics.Sprite>? madePictures)
    {
        var art = Task.Run(() => GameArt.Create(madePictures));
        var sounds = Task.Run(GameSounds.Create);
        var stats = StatsTables.LoadDefault(EngineSoundCount);
        var levels = LevelList.LoadDefault();
        CheckUnits(stats, levels);
        var controls = ControlTuning.LoadDefault();
        // Checked here, so a bad design row stops the game at start rather than at the first template.
        _ = DesignTuning.Default;
        _ = PoolSizes.Default;
        return new GameAssets(stats, art.GetAwaiter().GetResult(), sounds.GetAwaiter().GetResult(), levels, controls);
    }

    /// <summary>The same content flying <paramref name="levels"/> instead, checked as the game's own are.</summary>
    public GameAssets WithLevels(LevelList levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        CheckUnits(Stats, levels);
        return new GameAssets(Stats, Art, Sounds, levels, Controls, Designs);
    }

    private static void CheckUnits(StatsTables stats, LevelList levels)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            UnitRowCheck.Check(stats, level.Spawners, Content.Templates.UnitTemplates.Units, Content.Templates.UnitTemplates.RowlessUnits, level.SpawnersFile);
        }
    }
}
