// The engine keeps one current world per process (time, input, singletons), so the tests of an
// assembly run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
