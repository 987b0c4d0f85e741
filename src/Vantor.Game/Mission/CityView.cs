using Vantor.Engine;
using Vantor.Engine.UI;

namespace Vantor.Game.Mission;

/// <summary>The city counter: the units at the city out of the most it can take, stopping at that most.</summary>
public sealed class CityView : Component
{
    public Text? textCity;

    // The count the label shows, so the label is written only when it changes.
    private int cityShown = -1;
    private RunState? run;

    public override void Awake()
    {
        World.ClaimService(this);
        World.Service<ControlManager>()?.Attach(this);
        run = World.Service<RunState>();
        if (run is not null)
        {
            run.CityChanged += Show;
            Show(run.City);
        }
    }

    private void Show(int city)
    {
        // Several units may arrive between two frames, so the count can pass the limit: the label stops at it.
        int shown = Math.Min(city, run!.CityMax);
        if (textCity is not null && shown != cityShown)
        {
            textCity.Value = $"{shown} / {run.CityMax}";
            cityShown = shown;
        }
    }
}
