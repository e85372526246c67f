using Xunit;

// Each of these tests runs the game in a software-rendered window, which takes one to two cores; several at once on a
// busy machine starve each other and the timing of what they drive. They run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
