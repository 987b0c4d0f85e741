using Vantor.Game.Content;
using Vantor.Game.Content.Art;
using Vantor.Game.Content.Sound;
using Vantor.Game.Data;

namespace Vantor.Game;

/// <summary>The authored content every scene is built from: tables, pictures, sounds and the battlefield, made once at start.</summary>
public sealed class GameAssets
{
    private GameAssets(StatsTables stats, GameArt art, GameSounds sounds, BattlefieldLayout battlefield, SpawnerLayout spawners, ControlTuning controls, DesignTuning? designs = null)
    {
        Designs = designs ?? DesignTuning.Default;
        Controls = controls;
        Spawners = spawners;
        Stats = stats;
        Art = art;
        Sounds = sounds;
        Battlefield = battlefield;
    }

    /// <summary>Engine sounds the planes choose from by their engineId.</summary>
    public static int EngineSoundCount => EngineSounds.Count;

    public StatsTables Stats { get; }

    public GameArt Art { get; }

    public GameSounds Sounds { get; }

    public BattlefieldLayout Battlefield { get; }

    /// <summary>Where level 1's spawners stand and how they release.</summary>
    public SpawnerLayout Spawners { get; }

    /// <summary>Steering by keys and gamepad, and the run's awareness aids.</summary>
    public ControlTuning Controls { get; }

    /// <summary>The enemy aircraft's, the munitions' and the player's weapons' designs.</summary>
    public DesignTuning Designs { get; }

    /// <summary>The same content with other designs: a fixture's weapons, say.</summary>
    public GameAssets WithDesigns(DesignTuning designs) => new(Stats, Art, Sounds, Battlefield, Spawners, Controls, designs);

    public static GameAssets Load() => Load(null);

    /// <summary>Makes everything, taking the pictures in <paramref name="madePictures"/> as they are.</summary>
    public static GameAssets Load(IReadOnlyCollection<Engine.Graphics.Sprite>? madePictures)
    {
        var art = Task.Run(() => GameArt.Create(madePictures));
        var sounds = Task.Run(GameSounds.Create);
        var stats = StatsTables.LoadDefault(EngineSoundCount);
        var battlefield = BattlefieldLayout.LoadDefault();
        var spawners = SpawnerLayout.LoadDefault();
        UnitRowCheck.Check(stats, spawners, Content.Templates.UnitTemplates.Units, Content.Templates.UnitTemplates.RowlessUnits);
        var controls = ControlTuning.LoadDefault();
        // Checked here, so a bad design row stops the game at start rather than at the first template.
        _ = DesignTuning.Default;
        _ = PoolSizes.Default;
        return new GameAssets(stats, art.GetAwaiter().GetResult(), sounds.GetAwaiter().GetResult(), battlefield, spawners, controls);
    }
}
