using System.Numerics;
using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>Scrolls its object's texture by half its width per second of game time (a moving belt or billboard).</summary>
#pragma warning disable CS8981 // the scene knows this component by its lower-case name
public sealed class kaydir : Component
#pragma warning restore CS8981
{
    public Material? mat;

    public override void Start()
    {
        mat = GameObject.GetComponent<MeshRenderer>()?.Material;
    }

    public override void Update()
    {
        if (mat == null) return;
        mat.mainTextureOffset = new Vector2(-0.5f * (float)Time.Time, 0f);
    }
}
