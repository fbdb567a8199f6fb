namespace Timberhex.Platform.UI;

/// <summary>How an image shows less than all of itself: not at all, or cropped from the left or from the bottom.</summary>
public enum ImageFillMethod { None, Horizontal, Vertical }
