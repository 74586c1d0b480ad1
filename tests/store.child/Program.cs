using System.Globalization;
using System.Text;
using Wreckfield.Platform;
using Wreckfield.Platform.Store;

// Usage:
//   write <folder> <first>     SetInt("k{i}", i) for i = first, first+1, ... printing each i once SetInt has returned.
//   probe <folder> <key>...    opens the store, reports what it found, then tries one write.
//   transfer <folder> <count>  moves 10 from "coins" (starting at 1000) to 10 per "level", one transaction each,
//                              printing each level once its transaction has returned.
// Standard output carries only the protocol; the log goes to standard error.
Log.ToConsole = false;
int errors = 0;
Log.Written += (level, message) =>
{
    if (level == LogLevel.Error) Interlocked.Increment(ref errors);
    Console.Error.WriteLine($"{level}: {message}");
};

using var stdout = Console.OpenStandardOutput();
void Say(string line)
{
    // One write per line, so a kill can never leave half a line behind.
    stdout.Write(Encoding.UTF8.GetBytes(line + "\n"));
    stdout.Flush();
}

switch (args)
{
    case ["write", var folder, var first]:
    {
        using var store = PrefsStore.Open(folder);
        int start = int.Parse(first, CultureInfo.InvariantCulture);
        // Bounded so an orphaned child cannot fill the disk.
        for (int i = start; i < start + 200_000; i++)
        {
            store.SetInt($"k{i}", i);
            Say(i.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }
    case ["transfer", var folder, var count]:
    {
        using var store = PrefsStore.Open(folder);
        if (!store.HasKey("coins")) store.Atomically(() => { store.SetInt("coins", 1000); store.SetInt("level", 0); });
        for (int i = int.Parse(count, CultureInfo.InvariantCulture); i > 0; i--)
        {
            store.Atomically(() =>
            {
                store.SetInt("coins", store.GetInt("coins") - 10);
                store.SetInt("level", store.GetInt("level") + 1);
            });
            Say(store.GetInt("level").ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }
    case ["probe", var folder, .. var keys]:
    {
        using var store = PrefsStore.Open(folder);
        Say($"durable={store.IsDurable}");
        Say($"recovered={store.RecoveredFrom ?? "-"}");
        foreach (string key in keys) Say($"{key}={store.GetInt(key, -1)}");
        store.SetInt("probe", 7);
        Say($"probe={store.GetInt("probe", -1)}");
        Say($"durableAfterWrite={store.IsDurable}");
        Say($"errors={Volatile.Read(ref errors)}");
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: write <folder> <first> | transfer <folder> <count> | probe <folder> <key>...");
        return 2;
}
