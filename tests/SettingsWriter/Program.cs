using Tallyfoss.Engine.Storage;
using Tallyfoss.SettingsWriter;

// Saves the settings store in a tight loop until killed: each round sets every key of the round's
// pattern and flushes. Prints "started" once the store is open.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsWriter <data directory>");
    return 2;
}

var store = new SettingsStore(args[0], line => Console.Error.WriteLine("warning: " + line));
int round = store.GetInt(WriterPattern.RoundKey);
Console.Out.WriteLine("started");
Console.Out.Flush();

while (true)
{
    round++;
    for (int k = 0; k < WriterPattern.KeyCount; k++)
    {
        store.SetInt(WriterPattern.IntKey(k), WriterPattern.IntValue(round, k));
        store.SetString(WriterPattern.TextKey(k), WriterPattern.TextValue(round, k));
    }
    store.SetInt(WriterPattern.RoundKey, round);
    if (!store.Flush())
    {
        return 1;
    }
}
