using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A guard's rifle: a muzzle flash, a shot sound and a few tracer bullets that fly from the
/// muzzle to the target.</summary>
public sealed class Gun : Component
{
    public AudioSource? source;
    /// <summary>The flash at the muzzle; its parent node is the rifle's pivot.</summary>
    public ParticleEffect? muzzle;
    /// <summary>A small pool of tracer bullets (inactive while not flying).</summary>
    public ParticleEffect[] bullet = Array.Empty<ParticleEffect>();

    public int ShotCount { get; private set; }

    /// <summary>Where shots leave the rifle.</summary>
    public Vector3 MuzzlePosition => muzzle != null ? muzzle.Node.Position : Node.Position;

    /// <summary>One shot from points[0] to points[1].</summary>
    public void OnActive(Vector3[] points)
    {
        ShotCount++;
        muzzle?.Play();
        source?.Play();
        if (points.Length >= 2) StartCoroutine(Fly(points[0], points[1]));
    }

    private IEnumerator Fly(Vector3 from, Vector3 to)
    {
        ParticleEffect? b = null;
        foreach (var x in bullet)
            if (x.Alive() && !x.Node.ActiveSelf) { b = x; break; }
        if (b == null) yield break;
        b.Node.Position = from;
        b.Node.SetActive(true);
        b.Play();
        b.Node.DOMove(to, 0.1f).SetEase(Ease.Linear);
        yield return new WaitSeconds(0.12f);
        if (b.Alive()) b.Node.SetActive(false);
    }

    /// <summary>Aims: the rifle's pivot turns up to (-55, 0, 0) over half a second.</summary>
    public void OnRotate()
    {
        var pivot = muzzle?.Node.Parent;
        pivot?.DOLocalRotate(new Vector3(-55f, 0f, 0f), 0.5f);
    }
}
