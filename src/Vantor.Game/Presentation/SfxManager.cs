using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Screens;

namespace Vantor.Game.Presentation;

/// <summary>
/// Plays the scene's sounds; one instance per scene. Game events name a cue by key; the cue is
/// played on a short-lived one-shot object, quieter the farther it is from the run's camera.
/// The manager also plays the interface clicks, starts the run's background loop and offers a
/// few fixed sounds. The save record's <c>sfx</c> switch is read at every call, <c>music</c>
/// once when the scene starts.
/// </summary>
public sealed class SfxManager : Component
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static SfxManager? self => World.Current?.Service<SfxManager>();

    public AudioSource audioPlayer = null!;
    public Template audioSfx = null!;
    public AudioSource? musicChatterAS;
    public AudioSource? endAS;
    public AudioClip[] impacts = [];
    public AudioClip? menuClick;
    public AudioClip? menuBack;
    public AudioClip? lowFuel;
    public AudioClip? cannonFire;
    public AudioClip? bombFire;
    public AudioClip? nukeFire;
    public AudioClip? flakFire;
    public AudioClip? missileFire;
    public AudioClip? flareFire;
    public AudioClip? cannonHit;
    public AudioClip? bombHit;
    public AudioClip? nukeHit;
    public AudioClip? playerHit;
    public AudioClip? vehicleHit;
    public AudioClip? flakHit;
    public AudioClip? missileHit;
    public AudioClip? splash;
    public AudioClip? playerDeath;
    public AudioClip? targetAircraft;
    public AudioClip? lightening;
    public AudioClip? cityAlert;
    public AudioClip? generalAlert;
    public AudioClip? pickup;
    public AudioClip? missileWarning;
    public AudioClip? noTarget;
    public float volumeRange;

    private bool SfxOn => World.Service<Storage>()?.saveData.sfx == true;

    public override void Awake() => World.ClaimService(this);

    /// <summary>The run's background loop starts somewhere inside its clip, so runs do not all open the same way.</summary>
    public override void Start()
    {
        if (World.Service<SfxManager>() != this || musicChatterAS?.Clip is not { } loop)
        {
            return;
        }
        if (World.Service<Storage>()?.saveData.music == true && World.ActiveScene == SceneNames.Game)
        {
            musicChatterAS.Time = CosmeticRandom.Range(0f, loop.Length);
            musicChatterAS.Play();
        }
    }

    /// <summary>Plays the cue <paramref name="key"/> heard from <paramref name="position"/>; from <see cref="volumeRange"/> away on it is not played.</summary>
    public void Play(string key, Vector2 position)
    {
        if (!SfxOn)
        {
            return;
        }
        float d = Vector2.Distance(position, ListenerPosition(position));
        float v = (volumeRange - d) / volumeRange;
        if (!(v > 0))
        {
            return;
        }
        var (clip, factor) = Cue(key);
        var source = OneShot(clip);
        source.Volume = v * factor;
        source.Pitch = 1;
        source.Play();
    }

    public void PlayUiClick()
    {
        if (SfxOn)
        {
            audioPlayer.PlayOneShot(menuClick, 1);
        }
    }

    public void PlayUiBack()
    {
        if (SfxOn)
        {
            audioPlayer.PlayOneShot(menuBack, 1);
        }
    }

    /// <summary>One of the impact clips, at the one-shot's own volume and pitch.</summary>
    public void ImpactPlay()
    {
        if (SfxOn && impacts.Length > 0)
        {
            OneShot(impacts[CosmeticRandom.Range(0, impacts.Length)]).Play();
        }
    }

    public void PlayLowFuel()
    {
        if (SfxOn)
        {
            OneShot(lowFuel).Play();
        }
    }

    /// <summary>Stops the background loop and plays the end sound; the sound-effects switch governs it, not the music one.</summary>
    public void PlayEnd()
    {
        if (SfxOn)
        {
            musicChatterAS?.Stop();
            endAS?.Play();
        }
    }

    /// <summary>The clip of a cue and how loud it plays; a key outside the table has no clip.</summary>
    private (AudioClip? Clip, float Factor) Cue(string key) => key switch
    {
        "cannonFire" => (cannonFire, 1f),
        "bombFire" => (bombFire, 1f),
        "nukeFire" => (nukeFire, 1f),
        "flakFire" => (flakFire, 1f),
        "missileFire" => (missileFire, 1f),
        "flareFire" => (flareFire, 1f),
        "cannonHit" => (cannonHit, 1f),
        "nukeHit" => (nukeHit, 1f),
        "bombHit" => (bombHit, 1f),
        "playerHit" => (playerHit, 1f),
        "vehicleHit" => (vehicleHit, 1f),
        "cityAlert" => (cityAlert, 1f),
        "generalAlert" => (generalAlert, 1f),
        "pickup" => (pickup, 1f),
        "flakHit" => (flakHit, 0.25f),
        "missileHit" => (missileHit, 1f),
        "splash" => (splash, 1f),
        "playerDeath" => (playerDeath, 1f),
        "targetAircraft" => (targetAircraft, 1f),
        "lightening" => (lightening, 0.5f),
        "missileWarning" => (missileWarning, 0.8f),
        "noTarget" => (noTarget, 0.7f),
        _ => (null, 1f),
    };

    /// <summary>
    /// Where cues are heard from: the run's camera. A scene without a run has no camera to
    /// measure from, so there a cue is heard where it happens, at full volume.
    /// </summary>
    private Vector2 ListenerPosition(Vector2 position)
    {
        var camera = World.Service<ControlManager>()?.cameraObj;
        return camera.Exists() ? camera!.Transform.Position2D : position;
    }

    /// <summary>A one-shot sound object at the origin, its clip set and not yet started.</summary>
    private AudioSource OneShot(AudioClip? clip)
    {
        var obj = World.Instantiate(audioSfx, Vector3.Zero, 0);
        var source = obj.GetComponent<AudioSource>()!;
        source.Clip = clip;
        return source;
    }
}
