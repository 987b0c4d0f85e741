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
    // Where the menu tune was when its last screen closed, for the next screen to go on from.
    private static float resumeAt;

    public AudioSource source = null!;

    public override void Start() => Refresh();

    public override void Update()
    {
        if (source.IsPlaying)
        {
            resumeAt = source.Time;
        }
    }

    /// <summary>Starts or stops the tune to match the music switch.</summary>
    public void Refresh()
    {
        bool on = World.Service<Storage>()?.saveData.music == true;
        if (on && !source.IsPlaying)
        {
            source.Time = source.Clip is { } clip && clip.Length > 0 ? resumeAt % clip.Length : 0;
            source.Play();
        }
        else if (!on && source.IsPlaying)
        {
            source.Stop();
        }
    }
}
