using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Game.Screens;

/// <summary>
/// The black cover over a scene: it uncovers the scene when it opens and covers it again
/// before another scene is loaded. Opacity runs on a 0 to 255 scale at 512 per second.
/// </summary>
public sealed class FadeIn : Component
{
    private const float Speed = 512f;

    private Image img = null!;
    private float a = 255f;
    private string state = "out";

    /// <summary>Current opacity of the cover, 0 to 255.</summary>
    public float Opacity => a;

    public string State => state;

    /// <summary>Whether pointers reach the scene while it is being uncovered; otherwise the cover takes them until it is clear.</summary>
    public bool passPointersWhileUncovering;

    public override void Start()
    {
        img = GetComponent<Image>() ?? throw new InvalidOperationException($"FadeIn on \"{gameObject.Name}\" needs an Image.");
        img.Color = new Rgba(0, 0, 0, 1);
        img.RaycastTarget = !passPointersWhileUncovering;
    }

    public override void Update()
    {
        if (state == "out")
        {
            a -= Speed * Clock.DeltaTime;
            if (a < 0)
            {
                a = 0;
                state = "";
            }
        }
        else if (state == "in")
        {
            a += Speed * Clock.DeltaTime;
            if (a > 255)
            {
                a = 255;
                state = "";
            }
        }
        else
        {
            return;
        }
        img.Color = new Rgba(0, 0, 0, (int)a / 255f);
        // A clear cover lets pointers through to the screen below.
        img.RaycastTarget = a > 0 && !(passPointersWhileUncovering && state == "out");
    }

    /// <summary>
    /// Waits <paramref name="t"/> seconds, covers the screen in half a second, then loads <paramref name="scene"/>,
    /// handing it <paramref name="handover"/>.
    /// </summary>
    public IEnumerator<Wait?> ChangeScene(string scene, int t, object? handover = null)
    {
        yield return Wait.Seconds(t);
        state = "in";
        yield return Wait.Seconds(0.5f);
        World.LoadScene(scene, handover);
    }

    public void Change(string scene, int t, object? handover = null) => StartRoutine(ChangeScene(scene, t, handover));
}
