using System.Numerics;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Level;

/// <summary>A star: the egg collects it by touching it; it then hides, stops reporting and bursts.</summary>
public sealed class Collectable : Component
{
    public References refs = new();

    protected override void Start() => refs.collider = gameObject.GetComponent<Collider2D>();

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.name != Hazard.ROCK_NAME)
        {
            return;
        }

        EventManager.Send(SimpleEvent.STAR_COLLECTED);
        refs.visuals!.SetActive(false);

        // A collected star stays in its block, hidden and deaf, until the block is removed.
        refs.collider!.enabled = false;
        var burst = Engine.RequireService<ParticlePool>().Get(refs.particleTemplate!, gameObject);
        burst.transform.localPosition = new Vector3(0f, 4f, 0f);
    }

    public sealed class References
    {
        /// <summary>The burst played on collection; the particle pool keeps its instances.</summary>
        public GameObject? particleTemplate;

        public GameObject? visuals;

        /// <summary>Replaced before the first frame by the collider on the star's own object.</summary>
        public Collider2D? collider;
    }
}
