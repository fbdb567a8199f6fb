namespace Timberhex.Desktop.Recording;

/// <summary>One of the save folder's files as it was when the recorded run started.</summary>
public sealed record StartFile(string Name, byte[] Bytes);
