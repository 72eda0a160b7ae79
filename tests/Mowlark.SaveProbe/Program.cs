using Mowlark.SaveProbe;

// Usage: Mowlark.SaveProbe <folder> <rounds> [hold]
// Prints "starting", runs the start-up, prints "saved N" after each save round, "quitting", runs the quit save,
// prints "done". The test kills it somewhere in between. With "hold" the quit save waits for a line on stdin, so
// the test can time its kill from the moment the save begins.
if (args.Length is < 2 or > 3 || !int.TryParse(args[1], out int rounds)) { Console.Error.WriteLine("usage: <folder> <rounds> [hold]"); return 2; }
bool hold = args.Length == 3 && args[2] == "hold";
Console.WriteLine("starting");
using var probe = SaveProbe.Start(args[0]);
int first = probe.Main.data_money + 1;
for (int r = first; r < first + rounds; r++)
{
    probe.Play(r);
    probe.Save();
    Console.WriteLine($"saved {r}");
}
// The quit save of a travel: every day the run touched.
Console.WriteLine("quitting");
if (hold) Console.ReadLine();
for (int r = first + rounds; r < first + rounds + SaveProbe.Days; r++)
{
    probe.Play(r);
    probe.Save();
}
Console.WriteLine("done");
return 0;
