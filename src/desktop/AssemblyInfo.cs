using System.Runtime.CompilerServices;

// The draw benchmark's plain peer draws with the renderer's meshes and pictures; the tests check the renderer's rules.
[assembly: InternalsVisibleTo("SquadTrail.Bench")]
[assembly: InternalsVisibleTo("SquadTrail.Tests")]
