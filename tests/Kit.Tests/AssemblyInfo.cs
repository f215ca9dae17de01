// The kit keeps static shared instances and the access bootstrap is static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
