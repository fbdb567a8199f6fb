namespace Timberhex.Platform.Values;

/// <summary>
/// Whole-number arithmetic that stops at the ends of the range instead of wrapping: money or a counter at its
/// largest value that wrapped would be saved as a large negative number, which the next start throws away.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b)
    {
        var sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary><paramref name="value"/> plus one, staying at the largest int.</summary>
    public static int Increment(int value) => value == int.MaxValue ? value : value + 1;
}
