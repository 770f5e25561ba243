using System.Runtime.CompilerServices;

// The tests drive steps that the game reaches only through progress not yet built (the review question).
[assembly: InternalsVisibleTo("Vantric.Tests")]
