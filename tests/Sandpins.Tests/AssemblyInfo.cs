// Aether.Physics2D keeps scratch state in statics inside its collision code, so two physics worlds stepping on
// two threads at once disturb each other. Tests therefore run one at a time; the game itself has one world.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
