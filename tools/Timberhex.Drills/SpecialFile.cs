namespace Timberhex.Drills;

/// <summary>A save that is not a plain file: a pipe or a folder where the save or its temporary file belongs, a link to the endless /dev/zero or to nothing.</summary>
internal enum SpecialFile { None, FifoSave, FolderSave, FolderTemp, FifoTemp, LinkToZero, DanglingLink }
