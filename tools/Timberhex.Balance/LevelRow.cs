using System.Globalization;

namespace Timberhex.Balance;

/// <summary>
/// One level played by the bot for one seed: the CSV's row. <see cref="Level"/> counts from 1;
/// <see cref="Finished"/> is false for a level the bot did not complete within the cap. The money is as a save
/// holds it, when the level began and when it was completed (before any shopping on its card).
/// </summary>
internal sealed record LevelRow(
    int Level, int Seed, double Seconds, int Hires, int Merges, int TopClass, int CoinsEarned, int LogsSold, int Errors,
    double LongestQuiet, bool Finished, int MoneyAtStart = 0, int MoneyAtEnd = 0, double HireOpenShare = 0, int UpgradesOwned = 0, int Stars = 0)
{
    public const string CsvHeader = "level,seed,simulated seconds,hires,merges,top class,coins earned,logs sold,errors,longest quiet seconds,finished,"
        + "money at start,money at end,hire pressable share,upgrade levels bought,stars";

    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{Level},{Seed},{Seconds:0.###},{Hires},{Merges},{TopClass},{CoinsEarned},{LogsSold},{Errors},{LongestQuiet:0.#},{(Finished ? "yes" : "no")},"
        + $"{MoneyAtStart},{MoneyAtEnd},{HireOpenShare:0.###},{UpgradesOwned},{Stars}");

    /// <summary>A row as <see cref="ToCsv"/> wrote it (a worker process hands its rows over this way).</summary>
    public static LevelRow Parse(string line)
    {
        var f = line.Split(',');
        if (f.Length != 16) throw new FormatException($"not a row: {line}");
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new LevelRow(I(0), I(1), D(2), I(3), I(4), I(5), I(6), I(7), I(8), D(9), f[10] == "yes", I(11), I(12), D(13), I(14), I(15));
    }
}
