using Timberhex.Platform.Rendering;

namespace Timberhex.Platform.UI;

/// <summary>A stretch of text in one style. <see cref="Color"/> null means the text widget's own colour.</summary>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, Color? Color);
