using BatoArena.Platform;

// Writes the wallet key through the preference store, again and again, and acknowledges each write
// on standard output only after the write has returned. The durability test kills this process
// without warning and then checks that every acknowledged balance survived.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: BatoArena.StoreProbe <data-dir>");
    return 2;
}

using var store = PreferenceStore.Open(args[0]);
var stdout = Console.Out;
for (int i = 1; ; i++)
{
    store.SetInt("CurrentMoney", i);
    stdout.WriteLine($"ack {i}");
    stdout.Flush();
}
