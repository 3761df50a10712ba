namespace Tallyfoss.SettingsWriter;

/// <summary>
/// The values the writer stores in its round <c>i</c>. Every value depends on the round, so a file
/// mixing two rounds, or cut short, does not match the pattern of the round it claims.
/// </summary>
public static class WriterPattern
{
    public const string RoundKey = "round";
    public const int KeyCount = 24;

    public static string IntKey(int k) => "n" + k;

    public static string TextKey(int k) => "s" + k;

    public static int IntValue(int round, int k) => unchecked(round * 7919 + k * 104729);

    // Lengths grow with the round and wrap, so the file grows and shrinks between about 1 KB and 60 KB.
    public static string TextValue(int round, int k) =>
        round + ":" + new string((char)('a' + (round + k) % 26), (round * 37 + k * 11) % 2500);
}
