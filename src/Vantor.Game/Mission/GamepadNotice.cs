using Vantor.Engine;
using Vantor.Engine.UI;
using Vantor.Game.Controls;
using Vantor.Game.Localization;
using Vantor.Game.Screens;

namespace Vantor.Game.Mission;

/// <summary>
/// Notices a gamepad plugged in or pulled out during a run and says so for a few seconds; pulling
/// it out pauses the run, so a player who loses the pad does not lose the plane with it.
/// </summary>
public sealed class GamepadNotice : Component
{
    public float showSeconds = 3f;
    public GameObject? noticeObj;
    public Text? noticeText;
    public PauseMenu? pause;

    private bool connected;
    private double hideAt;

    public override void Start()
    {
        connected = World.Input.GamepadConnected;
        noticeObj?.SetActive(false);
    }

    public override void Update()
    {
        bool now = World.Input.GamepadConnected;
        if (now != connected)
        {
            connected = now;
            if (noticeText is not null)
            {
                noticeText.Value = now ? TextTable.Get(TextId.GamepadConnected) : TextTable.Get(TextId.GamepadDisconnected);
            }
            noticeObj?.SetActive(true);
            hideAt = Clock.UnscaledNow + showSeconds;
            if (!now)
            {
                pause?.BtnPause();
            }
        }
        else if (noticeObj is { ActiveSelf: true } && Clock.UnscaledNow >= hideAt)
        {
            noticeObj.SetActive(false);
        }
    }
}
