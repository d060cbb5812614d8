/*
 * Start caches the material and puts the surface at rest. StartAll restarts the clock, and Update
 * then blends waves, foam and height from it until maxTime is reached. The surface keeps its last
 * look and height until ResetAll or another StartAll.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>Animates a water surface material for <see cref="maxTime"/> seconds and raises the surface while it runs.</summary>
public sealed class WaterRippleEffect : Behaviour
{
    private Material? m;
    private MeshRenderer? r;
    private float time;
    public float maxTime = 0.8f;
    private bool working;

    public bool IsWorking => working;

    protected override void Start()
    {
        r = GetComponent<MeshRenderer>();
        m = r is not null && r.Materials.Count > 0 ? r.Material : null;
        // Also cancels a StartAll made before Start has run.
        ResetAll();
    }

    public void ResetAll()
    {
        working = false;
        if (m is not null)
        {
            m.SetColor("_FresnelColor", new Color(0f, 0f, 0f, 0f));
            m.SetFloat("_WavesSpeed", 10f);
            m.SetFloat("_WavesIntensity", 3f);
            m.SetFloat("_MainFoamIntensity", 0.3f);
        }
        Transform.LocalPosition = Vector3.Zero;
    }

    public void StartAll(Color c)
    {
        time = 0f;
        working = true;
        m?.SetColor("_FresnelColor", c);
    }

    public float PercentageValueIncrease(float min, float max) => (max - min) * (time / maxTime) + min;

    /// <summary>
    /// Takes the larger value first and falls to min: at time 0.4 of 0.8, (10, 2) gives 8 * 0.5 + 2
    /// = 6.
    /// </summary>
    public float PercentageValueDecrease(float max, float min) => (max - min) * ((maxTime - time) / maxTime) + min;

    protected override void Update()
    {
        if (!working) return;
        time += Time.DeltaTime;
        if (m is not null)
        {
            m.SetFloat("_WavesSpeed", PercentageValueDecrease(10f, 2f));
            m.SetFloat("_WavesIntensity", PercentageValueDecrease(3f, 2f));
            m.SetFloat("_MainFoamIntensity", PercentageValueDecrease(0.3f, 0.1f));
        }
        Transform.LocalPosition = new Vector3(0f, PercentageValueIncrease(0f, 6.6f), 0f);
        // Checked after the values are written, so the frame that reaches maxTime still moves the
        // surface.
        if (time >= maxTime) working = false;
    }
}
