using System.Runtime.CompilerServices;

// Tests reset the layer's process-wide state between cases.
[assembly: InternalsVisibleTo("Game.Tests")]
