namespace Tessary.Engine;

/// <summary>How a canvas turns window pixels into reference pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference screen fits in the window: the smaller of width / 1080 and height / 1920. On a
    /// window of another shape the canvas grows along the spare axis, so nothing of the portrait layout
    /// ever falls off screen (the default, as the desktop window may have any shape).
    /// </summary>
    Expand,

    /// <summary>Blends matching the width (0) and the height (1), in log space so 0.5 is the geometric mean.</summary>
    MatchWidthOrHeight,
}
