/*
 * Update adds up game time, and Draw clears the window and tests that sum against the limit. The
 * test sits at the end of Draw, so a limit of 0 still lets one frame through.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantor.BareWindow;

/// <summary>A 1280×720 window that draws black frames until its time is up; it says when its first frame is drawn.</summary>
internal sealed class BlankGame : Game
{
    private readonly double seconds;
    private double elapsed;
    private bool drawn;

    public BlankGame(double seconds)
    {
        this.seconds = seconds;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "Bare window";
    }

    protected override void Update(GameTime gameTime)
    {
        elapsed += gameTime.ElapsedGameTime.TotalSeconds;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        // The flag lets the message out once, ahead of the exit test, so even the shortest run
        // reports its frame.
        if (!drawn)
        {
            drawn = true;
            Console.WriteLine("First frame drawn");
        }
        if (elapsed >= seconds)
        {
            Exit();
        }
    }
}
