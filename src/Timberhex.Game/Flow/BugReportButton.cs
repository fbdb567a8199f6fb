using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>
/// The pause panel's bug report button: asks the program for one (the recording of the game so far, its log and
/// its report, in one archive in the save folder) and, once it is written, names the file in the panel's line of
/// keys until the panel closes.
/// </summary>
internal sealed class BugReportButton : Component
{
    public const string Caption = "BUG REPORT";

    // Authored configuration.
    internal Button? _button;
    internal Text? _note;

    // Runtime state.
    private string? _shown;
    private string? _noteBefore;

    public Button? Button => _button;
    public string NoteShown => _note?.Value ?? "";

    protected override void OnCreated() => _button?.Clicked.Add(() => Scene.Services.Window.RequestBugReport());

    protected override void OnLateUpdate()
    {
        var written = Scene.Services.Window.LastBugReport;
        if (ReferenceEquals(written, _shown) || _note is null) return;
        _shown = written;
        if (written is null) return;
        _noteBefore ??= _note.Value;
        _note.Value = "Bug report saved in the save folder:\n" + System.IO.Path.GetFileName(written);
    }

    // The panel closes: its keys are shown again the next time.
    protected override void OnDisabled()
    {
        if (_note is null || _noteBefore is null) return;
        _note.Value = _noteBefore;
        _noteBefore = null;
    }
}
