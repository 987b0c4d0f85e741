/*
 * Holds steering and awareness numbers as public fields that the JSON reader fills by name.
 * LoadDefault reads the built-in file, tests the values group by group and hands the object back
 * only if those tests pass; otherwise a GameDataException stops the load. Each call reads again
 * and returns a separate object.
 */
namespace Vantor.Game.Content;

/// <summary>The tuning of steering by keys and gamepad and of the run's awareness aids, as authored in "controls.json".</summary>
public sealed class ControlTuning
{
    public const string ResourceName = "controls.json";

    /// <summary>
    /// The initial values from here on are defaults: a field the file leaves out keeps its number,
    /// while a misspelt one is refused by DataFile.
    /// </summary>
    public float turnLead = 10;
    public float padTurnLean = 0.5f;
    public float edgeWarningSeconds = 2;
    public int markerCount = 8;
    public float markerInset = 46;
    public float hudFadeOpacity = 0.3f;
    public float hudFadeRate = 8;
    public float hudFadeMargin = 24;
    public float guideStart = 4.5f;
    public float guideSteerSeconds = 0.8f;
    public float guideCitySeconds = 10;
    public float guideEdgesSeconds = 6;
    public float guideAsideSeconds = 6;
    public float noticeSeconds = 3;
    public int missileArrowCount = 4;
    public float missileArrowRadius = 92;
    public float missileNearDistance = 3;
    public float missileFarDistance = 18;
    public float missileToneNear = 0.25f;
    public float missileToneFar = 0.9f;
    public float noTargetSeconds = 1.2f;

    public static ControlTuning LoadDefault()
    {
        var tuning = DataFile.ReadBuiltIn<ControlTuning>(ResourceName);
        // Both ends are excluded, so 3 and 30 are refused and the default 10 passes. The negated
        // form also refuses NaN, which fails every comparison.
        if (!(tuning.turnLead > 3 && tuning.turnLead < 30))
        {
            throw new Data.GameDataException($"{ResourceName}: turnLead must lie between the 3° dead band and the 30° hard turn.");
        }
        if (tuning.markerCount < 0 || !(tuning.edgeWarningSeconds > 0) || !(tuning.padTurnLean > 0 && tuning.padTurnLean < 1))
        {
            throw new Data.GameDataException($"{ResourceName}: markerCount must not be negative, edgeWarningSeconds must be above 0 and padTurnLean between 0 and 1.");
        }
        // A near distance of 0 is allowed, but far must be strictly greater, so the span between
        // them is never zero.
        if (tuning.missileArrowCount < 0 || !(tuning.missileNearDistance >= 0 && tuning.missileFarDistance > tuning.missileNearDistance))
        {
            throw new Data.GameDataException($"{ResourceName}: missileArrowCount must not be negative, and missileFarDistance must lie beyond missileNearDistance.");
        }
        if (!(tuning.missileToneNear > 0 && tuning.missileToneFar >= tuning.missileToneNear) || !(tuning.noTargetSeconds > 0))
        {
            throw new Data.GameDataException($"{ResourceName}: missileToneNear must be above 0 and at most missileToneFar, and noTargetSeconds above 0.");
        }
        return tuning;
    }
}
