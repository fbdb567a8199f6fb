namespace Timberhex.Game.Feedback;

public sealed partial class TreeIndicatorHandler
{
    /// <summary>The side of the screen an out-of-view tree lies towards, by its screen angle (0 = right, counter-clockwise).</summary>
    public enum IndicatorDirection
    {
        /// <summary>45 to 135 degrees: up.</summary>
        North = 0,
        /// <summary>−135 to −45 degrees: down.</summary>
        South = 1,
        /// <summary>−45 to 45 degrees: right.</summary>
        East = 2,
        /// <summary>Beyond 135 or below −135 degrees: left.</summary>
        West = 3,
    }
}
