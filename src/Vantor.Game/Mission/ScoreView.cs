using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;

namespace Vantor.Game.Mission;

/// <summary>
/// The score label: it follows the run's score while the run lasts, shown white at double size and shrinking
/// back to black; a score added after the end is not shown.
/// </summary>
public sealed class ScoreView : Component
{
    public Text? textScore;
    public GameObject? textScoreObj;

    /// <summary>The score last written into the label.</summary>
    public int scoreLast;

    private RunState? run;

    public override void Awake()
    {
        World.ClaimService(this);
        World.Service<ControlManager>()?.Attach(this);
        run = World.Service<RunState>();
        if (run is not null)
        {
            run.ScoreChanged += Show;
        }
    }

    public override void Update()
    {
        if (textScoreObj is null)
        {
            return;
        }
        float s = textScoreObj.Transform.LocalScale.X;
        s += (1 - s) * Math.Clamp(Clock.DeltaTime, 0f, 1f);
        textScoreObj.Transform.LocalScale = new Vector3(s, s, 0);
        if (textScore is not null)
        {
            textScore.Color = new Rgba(s - 1, s - 1, s - 1, 1);
        }
    }

    private void Show(int score)
    {
        if (run is null || run.Ended || score == scoreLast)
        {
            return;
        }
        if (textScore is not null)
        {
            textScore.Value = score.ToString(CultureInfo.InvariantCulture);
        }
        if (textScoreObj is not null)
        {
            textScoreObj.Transform.LocalScale = new Vector3(2, 2, 0);
        }
        scoreLast = score;
    }
}
