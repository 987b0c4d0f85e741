using Vantor.Desktop.Rendering;
using Vantor.Game.Content.Art;

namespace Vantor.Desktop.Tests.Rendering;

public class SkylinePackerTests
{
    [Fact]
    public void TheGamesPicturesTallestFirstShareOneAtlasPage()
    {
        // The atlas's own rule: pictures smaller than LargestPacked on both sides are packed, with their gutters.
        var sizes = GameArt.Create().All
            .Select(s => (s.Picture.Width, s.Picture.Height))
            .Where(p => p.Width < TextureAtlas.LargestPacked && p.Height < TextureAtlas.LargestPacked)
            .Select(p => (p.Width + 4, p.Height + 4))
            .OrderByDescending(p => p.Item2)
            .ToList();
        var packer = new SkylinePacker(TextureAtlas.PageWidth, TextureAtlas.PageHeight);

        var placed = sizes.Select(size => (size, at: packer.Place(size.Item1, size.Item2))).ToList();

        Assert.Equal(1, packer.PageCount);
        AssertApart(placed.Select(p => (p.at.Page, p.at.X, p.at.Y, p.size.Item1, p.size.Item2)).ToList(), packer);
        // Room is left on the page for what is first drawn later.
        Assert.True(packer.UsedHeight(0) < TextureAtlas.PageHeight * 3 / 4, $"The pictures reach {packer.UsedHeight(0)} of {TextureAtlas.PageHeight}.");
    }

    [Fact]
    public void AShortRectangleFillsTheSpaceBesideATallOneInsteadOfAShelfOfItsHeight()
    {
        var packer = new SkylinePacker(100, 100);
        packer.Place(40, 90);
        packer.Place(60, 20);

        // A shelf packer would start a new shelf at 90; the lowest spot is on top of the short one.
        var third = packer.Place(60, 30);

        Assert.Equal((0, 40, 20), third);
        Assert.Equal(90, packer.UsedHeight(0));
    }

    public static TheoryData<int, int, (int W, int H)[]> Mixes => new()
    {
        // Equal squares that fill a page exactly, then one more: it opens the second page at its corner.
        { 64, 64, Enumerable.Repeat((16, 16), 17).ToArray() },
        // Widths that do not divide the page, so segments are split and joined again.
        { 100, 60, [(30, 10), (50, 25), (45, 5), (20, 40), (70, 15), (33, 33), (100, 3), (7, 59), (61, 8), (18, 18), (90, 20)] },
        // A rectangle the whole page wide and tall, between small ones.
        { 50, 50, [(10, 10), (50, 50), (25, 5), (5, 25)] },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void PlacedRectanglesStayOnTheirPageAndNeverOverlap(int pageWidth, int pageHeight, (int W, int H)[] sizes)
    {
        var packer = new SkylinePacker(pageWidth, pageHeight);

        var placed = sizes.Select(s => { var at = packer.Place(s.W, s.H); return (at.Page, at.X, at.Y, s.W, s.H); }).ToList();

        AssertApart(placed, packer);
    }

    [Fact]
    public void EqualSquaresFillAPageBeforeTheNextOneOpens()
    {
        var packer = new SkylinePacker(64, 64);
        var placed = Enumerable.Range(0, 17).Select(_ => packer.Place(16, 16)).ToList();

        Assert.All(placed.Take(16), p => Assert.Equal(0, p.Page));
        Assert.Equal((1, 0, 0), placed[16]);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(65, 10)]
    [InlineData(10, 65)]
    public void ARectangleThatCannotFitAPageIsRefused(int width, int height)
    {
        var packer = new SkylinePacker(64, 64);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => packer.Place(width, height));

        Assert.Contains($"{width}×{height}", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, packer.PageCount);
    }

    private static void AssertApart(List<(int Page, int X, int Y, int W, int H)> placed, SkylinePacker packer)
    {
        foreach (var r in placed)
        {
            Assert.InRange(r.Page, 0, packer.PageCount - 1);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= packer.PageWidth && r.Y + r.H <= packer.PageHeight, $"{r} leaves its page.");
        }
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i];
                var b = placed[j];
                bool overlap = a.Page == b.Page && a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{a} and {b} overlap.");
            }
        }
    }
}
