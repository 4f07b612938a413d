namespace Kobu.Rules;

/// <summary>Where the runner stands across the track (x) and how far it has turned from straight ahead (yaw, radians).</summary>
public readonly record struct RunnerPose(double X, double Yaw)
{
    public static readonly RunnerPose Rest = new(0, 0);
}
