// The service tests run real sockets against timing conditions; run one class at a time so the flooding and
// random-datagram tests do not starve the others' service loops.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
