/*
 * Walks an index up and down a sprite array from a coroutine that Start launches once it has
 * looked up the renderer. Without a renderer the index still moves, so CurrentFrame keeps
 * changing.
 */
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Timing;

namespace Vantor.Game.Presentation.Scenery;

/// <summary>Plays a list of frames forward and back on the sprite renderer of its object, one step every <see cref="SpeedOfChange"/> s.</summary>
public sealed class AnimationFList : Component
{
    /// <summary>The step used when <see cref="SpeedOfChange"/> is 0.</summary>
    public const float ShortestStep = 0.01f;

    public Sprite[] SpriteList = [];
    public float SpeedOfChange;
    private int Current;
    private bool GoBack;
    private SpriteRenderer? thisComponent;

    public int CurrentFrame => Current;

    public override void Start()
    {
        thisComponent = GetComponent<SpriteRenderer>();
        StartRoutine(Step());
    }

    private IEnumerator<Wait?> Step()
    {
        while (true)
        {
            // Ends the routine for good: sprites assigned later are not picked up, as only Start
            // launches it.
            if (SpriteList.Length == 0)
            {
                yield break;
            }
            // A turn uses up a step without moving, so both end frames are shown for two steps.
            // With three sprites the indices shown run 1, 2, 2, 1, 0, 0, 1.
            if (GoBack)
            {
                if (Current < 1)
                {
                    GoBack = false;
                }
                else
                {
                    Current -= 1;
                }
            }
            else if (Current < SpriteList.Length - 1)
            {
                Current += 1;
            }
            else
            {
                GoBack = true;
            }
            if (thisComponent is not null)
            {
                thisComponent.Sprite = SpriteList[Current];
            }
            yield return Wait.Seconds(SpeedOfChange == 0 ? ShortestStep : SpeedOfChange);
        }
    }
}
