using Mowlark.SaveProbe;

// Usage: Mowlark.SaveProbe <folder> <rounds>
// Prints "starting", runs the start-up, prints "saved N" after each save round, "quitting", runs the quit save,
// prints "done". The test kills it somewhere in between.
if (args.Length != 2 || !int.TryParse(args[1], out int rounds)) { Console.Error.WriteLine("usage: <folder> <rounds>"); return 2; }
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
for (int r = first + rounds; r < first + rounds + SaveProbe.Days; r++)
{
    probe.Play(r);
    probe.Save();
}
Console.WriteLine("done");
return 0;
