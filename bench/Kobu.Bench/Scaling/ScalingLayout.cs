namespace Kobu.Bench.Scaling;

/// <summary>The trigger layouts the scaling benchmark measures.</summary>
public enum ScalingLayout
{
    /// <summary>A row along x whose neighbours sit on different z: no two volumes ever meet.</summary>
    Sparse,

    /// <summary>A row along x of neighbours one diameter apart that touch and part as they sway.</summary>
    Touching,

    /// <summary>Two lanes along z, as on a runner's track: every volume of a lane shares one x interval.</summary>
    Lanes,

    /// <summary>The sparse row with ten volumes disabled and ten re-enabled every frame.</summary>
    Churn,
}
