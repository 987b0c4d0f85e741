namespace Vantor.Game.Content.Art;

/// <summary>Which parts of overlapping contours count as inside a shape.</summary>
public enum FillRule
{
    /// <summary>Inside wherever the contours wind around a point at all: overlaps join, reversed contours cut holes.</summary>
    NonZero,

    /// <summary>Inside wherever an odd number of contours cross a ray from the point.</summary>
    EvenOdd,
}
