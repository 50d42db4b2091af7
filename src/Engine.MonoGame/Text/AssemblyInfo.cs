using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Engine.MonoGame.Tests")]
