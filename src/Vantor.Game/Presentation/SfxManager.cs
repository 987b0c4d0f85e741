using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Game.Data;

namespace Vantor.Game.Presentation;

/// <summary>Plays the scene's sounds; one instance per scene.</summary>
public sealed class SfxManager : Component
{
    public static SfxManager? self;

    public AudioSource audioPlayer = null!;
    public AudioClip? menuClick;
    public AudioClip? menuBack;

    public override void Awake() => Singleton.Claim(ref self, this);

    public void PlayUiClick()
    {
        if (Storage.self?.saveData.sfx == true)
        {
            audioPlayer.PlayOneShot(menuClick, 1);
        }
    }

    public void PlayUiBack()
    {
        if (Storage.self?.saveData.sfx == true)
        {
            audioPlayer.PlayOneShot(menuBack, 1);
        }
    }
}
