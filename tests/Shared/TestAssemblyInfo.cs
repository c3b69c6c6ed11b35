// The engine has one current runtime per process (time, input, scenes), as the game expects;
// tests therefore run one at a time inside an assembly.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
