using System.Numerics;
using Cellblock.Engine.Rendering;

/// <summary>Sways the main camera about where it started, by frame number, so every variant walks the very same path.</summary>
sealed class CameraPath
{
    readonly Camera _camera;
    readonly Vector3 _position, _right, _forward;
    readonly Quaternion _rotation;

    public CameraPath(Camera camera)
    {
        _camera = camera;
        _position = camera.transform.position;
        _rotation = camera.transform.rotation;
        var f = camera.transform.forward;
        _forward = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        _right = Vector3.Cross(Vector3.UnitY, _forward);
    }

    /// <summary>Two metres either side, one forward and back, and a quarter-turn's sweep of the view.</summary>
    public void Apply(int frame)
    {
        float t = frame * 0.02f;
        _camera.transform.position = _position + _right * (2f * MathF.Sin(t)) + _forward * MathF.Sin(t * 0.7f);
        _camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * MathF.Sin(t * 0.9f)) * _rotation;
    }
}
