using BenchmarkDotNet.Running;

// "load" is the backend's load run; everything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "load") return await Mowlark.Bench.BackendLoad.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
