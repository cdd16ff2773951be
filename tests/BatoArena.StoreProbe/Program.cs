using BatoArena.Platform;

// A second process for the save tests.
//   probe DIR          writes the wallet key again and again, acknowledging each write on standard output only
//                      after it returned; the durability test kills it without warning and checks every ack.
//   probe DIR report   opens the save, prints what it found, writes the wallet once more and prints again
//                      (run as another user, so a file can really be read-only).
//   probe DIR wait     as report, then waits for a line on standard input and writes and prints once more.
//   probe DIR lock     holds the data folder's lock, says "locked", and waits to be killed.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: BatoArena.StoreProbe <data-dir> [report|wait|lock]");
    return 2;
}
string dir = args[0];
string mode = args.Length == 2 ? args[1] : "ack";
var stdout = Console.Out;

if (mode == "lock")
{
    using var held = DataFolderLock.Acquire(dir);
    stdout.WriteLine("locked");
    stdout.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}

using var store = PreferenceStore.Open(dir);
if (mode == "report")
{
    void Report(string when) =>
        stdout.WriteLine($"{when}: CurrentMoney={store["CurrentMoney"]} saving={(store.IsSaving ? "yes" : store.NotSavingReason)} moved={store.MovedAsideTo ?? "no"}");
    Report("opened");
    store["CurrentMoney"] = store["CurrentMoney"] + 1;
    Report("written");
    return 0;
}
if (mode == "wait")
{
    // As "report", then waits for a line on standard input (the test changes the files meanwhile) and writes once more.
    void Report(string when) =>
        stdout.WriteLine($"{when}: CurrentMoney={store["CurrentMoney"]} saving={(store.IsSaving ? "yes" : store.NotSavingReason)}");
    Report("opened");
    store["CurrentMoney"] = store["CurrentMoney"] + 1;
    Report("written");
    stdout.WriteLine("waiting");
    stdout.Flush();
    Console.In.ReadLine();
    store["CurrentMoney"] = store["CurrentMoney"] + 1;
    Report("again");
    return 0;
}

for (int i = 1; ; i++)
{
    store.SetInt("CurrentMoney", i);
    stdout.WriteLine($"ack {i}");
    stdout.Flush();
}
