/*
 * Checks when a TextRenderer is listed for drawing: its own enabled flag, its parent's active
 * state and its removal all count.
 */
using Vantor.Engine.Graphics;
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Tests.Graphics;

public class TextRendererTests
{
    [Fact]
    public void World_text_is_drawn_only_while_its_object_is_active_and_it_is_enabled_and_leaves_with_its_object()
    {
        var host = new HeadlessHost();
        var parent = host.World.Spawn(new GameObject("Parent"));
        var obj = new GameObject("Label");
        obj.Transform.SetParent(parent.Transform);
        var text = obj.AddComponent(new TextRenderer { Value = "120" });
        // Fetched once and read after every change, so the test relies on this being a live view
        // and not a snapshot.
        var texts = host.World.Graphics.Texts;
        Assert.Equal([text], texts);

        text.Enabled = false;
        Assert.Empty(texts);
        text.Enabled = true;
        parent.SetActive(false);
        Assert.Empty(texts);
        parent.SetActive(true);
        Assert.Equal([text], texts);

        host.World.Destroy(parent);
        host.Step();
        Assert.Empty(texts);
    }
}
