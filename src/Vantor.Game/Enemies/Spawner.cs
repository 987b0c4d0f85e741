using Vantor.Engine;
using Vantor.Engine.Timing;
using Vantor.Game.Localization;
using Vantor.Game.Mission;

namespace Vantor.Game.Enemies;

/// <summary>
/// Brings enemies into the run: after <see cref="timeInitial"/> it releases one of its templates at its
/// own position, then again after every <see cref="timeCurrent"/>, which shrinks by <see cref="timeInc"/>
/// before each release while it is above <see cref="timeMin"/>. A release with a message raises the general alert.
/// </summary>
public sealed class Spawner : Component
{
    public float timeInitial;
    public float timeMin;
    public float timeInc;
    public float timeCurrent;
    public Template[] enemies = [];
    public string alertMsg = "";

    public override void Start() => StartRoutine(Spawn());

    /// <summary>A message that names a text of the game's table shows in the current language; any other shows as written.</summary>
    public static string Message(string alertMsg) =>
        Enum.TryParse<TextId>(alertMsg, ignoreCase: false, out var id) && Enum.IsDefined(id) && !int.TryParse(alertMsg, out _) ? TextTable.Get(id) : alertMsg;

    public IEnumerator<Wait?> Spawn()
    {
        yield return Wait.Seconds(timeInitial);
        while (true)
        {
            if (timeCurrent > timeMin)
            {
                timeCurrent -= timeInc;
            }
            var template = enemies[Random.Range(0, enemies.Length)];
            World.Instantiate(template, transform.Position, 0);
            if (alertMsg.Length > 0)
            {
                World.Service<ControlManager>()?.GeneralAlert(Message(alertMsg));
            }
            yield return Wait.Seconds(timeCurrent);
        }
    }
}
