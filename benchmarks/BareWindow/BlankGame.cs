using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantor.BareWindow;

/// <summary>A 1280×720 window that draws black frames until its time is up.</summary>
internal sealed class BlankGame : Game
{
    private readonly double seconds;
    private double elapsed;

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
        if (elapsed >= seconds)
        {
            Exit();
        }
    }
}
