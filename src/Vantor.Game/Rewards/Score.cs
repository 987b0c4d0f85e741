using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;

namespace Vantor.Game.Rewards;

/// <summary>
/// The points of a destroyed unit floating up from where it died: shown for 2 s at full size,
/// then shrinking away in half a second, rising all the while.
/// </summary>
public sealed class Score : Component
{
    public const float DisplayTime = 2f;
    public const float ShrinkRate = 2f;

    public TextRenderer textScore = null!;
    private float speed;
    private bool finished;
    private float scale = 1f;

    /// <summary>Rise speed in world units per second, drawn before the first frame.</summary>
    public float Speed => speed;

    public bool Finished => finished;

    /// <summary>Shows the points and starts the display time.</summary>
    public void Setup(int score)
    {
        textScore.Value = score.ToString(CultureInfo.InvariantCulture);
        Invoke(nameof(Remove), Remove, DisplayTime);
    }

    public override void Start() => speed = Random.Range(10, 30) / 100f;

    public override void Update()
    {
        transform.Position += transform.Up * (speed * Clock.DeltaTime);
        if (finished)
        {
            transform.LocalScale = new Vector3(scale);
            scale -= ShrinkRate * Clock.DeltaTime;
            if (scale <= 0)
            {
                World.Destroy(gameObject);
            }
        }
    }

    /// <summary>Ends the display time: the pop-up starts shrinking.</summary>
    public void Remove() => finished = true;
}
