using System.Numerics;

namespace Timberhex.Platform.Tests.Saving;

// Shaped like the game's saved level state: plain classes, public lower-camel-case fields, vectors and lists.
internal sealed class SavedBoard
{
    public List<SavedPiece> pieces = new();
    public Vector3 shopPosition;
    public int levelIndex = -1;
}

internal sealed class SavedPiece
{
    public string kind = "";
    public Vector3 position;
    public int tileIndex = -1;
}
