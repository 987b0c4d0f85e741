using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Game.Data;

namespace Vantor.Game.Screens;

/// <summary>
/// Plays the menu music on the screens outside the run while the music switch is on. The tune carries on
/// where the last screen left it, so going from screen to screen does not start it over.
/// </summary>
public sealed class MenuMusic : Component
{
    public AudioSource source = null!;

    public override void Start() => Refresh();

    public override void Update()
    {
        if (source.IsPlaying && World.Service<Storage>() is { } storage)
        {
            storage.menuMusicAt = source.Time;
        }
    }

    /// <summary>Starts or stops the tune to match the music switch.</summary>
    public void Refresh()
    {
        var storage = World.Service<Storage>();
        bool on = storage?.saveData.music == true;
        if (on && !source.IsPlaying)
        {
            source.Time = source.Clip is { } clip && clip.Length > 0 ? storage!.menuMusicAt % clip.Length : 0;
            source.Play();
        }
        else if (!on && source.IsPlaying)
        {
            source.Stop();
        }
    }
}
