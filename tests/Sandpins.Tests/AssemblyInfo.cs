// Game worlds are per thread, so test classes may run in parallel.
