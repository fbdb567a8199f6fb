namespace Timberhex.Game.Flow;

/// <summary>Why a lasting upgrade cannot be bought now; <see cref="None"/> when it can.</summary>
public enum PurchaseBlock
{
    None,
    /// <summary>It is at its last level: a purchase would give nothing.</summary>
    AtBest,
    /// <summary>The money (with a running hire paid in full) is less than the price.</summary>
    TooDear,
}
