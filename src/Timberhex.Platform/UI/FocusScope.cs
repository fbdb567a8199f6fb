using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>Marks a panel for <see cref="UiFocus"/> and names the button focus starts on when it is shown.</summary>
public sealed class FocusScope : Component
{
    public Button? MainButton { get; set; }
}
