namespace Vantor.Game.Content.Art;

/// <summary>How new paint combines with the pixels already on a canvas.</summary>
public enum BlendMode
{
    /// <summary>Paint lies over what is there, letting it show through where the paint is translucent.</summary>
    SourceOver,

    /// <summary>Paint lands only where there already is something, keeping its alpha: shading inside a shape.</summary>
    SourceAtop,

    /// <summary>Paint adds light: glows and highlights.</summary>
    Add,

    /// <summary>Paint rubs out what is there by its own alpha: cut-outs.</summary>
    Erase,
}
