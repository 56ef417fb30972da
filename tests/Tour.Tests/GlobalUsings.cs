global using Xunit;

// Engine state is global: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
