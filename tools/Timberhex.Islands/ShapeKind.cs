namespace Timberhex.Islands;

/// <summary>The outlines the tool draws islands from.</summary>
internal enum ShapeKind
{
    Bay,
    Peninsula,
    Lake,
    Twins,
    Triplets,
    Long,
    Ring,
    Horseshoe,
    Inlet,
    Star,
    Bean,
    Chain,
}
