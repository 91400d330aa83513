// The grouping game scripts use to reach a particle system's main settings.
namespace Compline.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Holds no settings itself: each property reads and writes the owning system's field, so a
    /// write through `ps.main` lasts and both routes see the same value.
    /// </summary>
    public sealed class MainModule
    {
        readonly ParticleSystem _ps;

        internal MainModule(ParticleSystem ps) => _ps = ps;

        public Color startColor { get => _ps.startColor; set => _ps.startColor = value; }
        /// <summary>
        /// Copied into each particle at birth, raised to at least 0.001 s; live particles keep
        /// theirs.
        /// </summary>
        public float startLifetime { get => _ps.startLifetime; set => _ps.startLifetime = value; }
        public float startSpeed { get => _ps.startSpeed; set => _ps.startSpeed = value; }
        public float startSize { get => _ps.startSize; set => _ps.startSize = value; }
        /// <summary>
        /// Play reads this only on a fresh start, so a change mid-run or while paused waits for the
        /// next one.
        /// </summary>
        public float startDelay { get => _ps.startDelay; set => _ps.startDelay = value; }
        public float duration { get => _ps.duration; set => _ps.duration = value; }
        public bool loop { get => _ps.loop; set => _ps.loop = value; }
        public bool playOnAwake { get => _ps.playOnAwake; set => _ps.playOnAwake = value; }
        public float gravityModifier { get => _ps.gravityModifier; set => _ps.gravityModifier = value; }
        /// <summary>
        /// Takes effect at the next Play or Emit, which resizes the particle array; shrinking it
        /// drops the particles past the new end.
        /// </summary>
        public int maxParticles { get => _ps.maxParticles; set => _ps.maxParticles = value; }
        public ParticleSystemSimulationSpace simulationSpace { get => _ps.simulationSpace; set => _ps.simulationSpace = value; }
    }
}
