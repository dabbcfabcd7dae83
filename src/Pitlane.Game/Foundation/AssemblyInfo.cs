using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Pitlane.Game.Tests")]
