using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Brellin.Game.Tests")]
