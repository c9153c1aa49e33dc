using System.Runtime.CompilerServices;

// The draw benchmark's plain peer draws with the renderer's meshes and pictures.
[assembly: InternalsVisibleTo("SquadTrail.Bench")]
