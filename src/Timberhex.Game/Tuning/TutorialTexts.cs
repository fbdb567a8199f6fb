namespace Timberhex.Game.Tuning;

/// <summary>The first island's hints, in the order the tutorial shows them.</summary>
public sealed record TutorialTexts(string Hire, string Chop, string Sell, string Drag, string HireAgain, string Merge, string Done);
