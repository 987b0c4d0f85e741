using Vantor.Engine;
using Vantor.Engine.Timing;
using Vantor.Game.Presentation;

namespace Vantor.Game.Presentation.Scenery;

/// <summary>Lightning: after <see cref="timeInitial"/> a flash with thunder for <see cref="timeFlash"/>, then a pause drawn between <see cref="timeMin"/> and <see cref="timeMax"/>, for ever.</summary>
public sealed class Lightening : Component
{
    public float timeInitial;
    public float timeMin;
    public float timeMax;
    public float timeInc;
    public float timeFlash;
    public GameObject lighteningObj = null!;

    public override void Start() => StartRoutine(Flashes());

    private IEnumerator<Wait?> Flashes()
    {
        yield return Wait.Seconds(timeInitial);
        while (true)
        {
            timeInc = Random.Range(timeMin, timeMax);
            lighteningObj.SetActive(true);
            World.Service<SfxManager>()?.Play("lightening", transform.Position2D);
            yield return Wait.Seconds(timeFlash);
            lighteningObj.SetActive(false);
            yield return Wait.Seconds(timeInc);
        }
    }
}
