using System.Numerics;
using Curbside.Platform;

namespace Curbside.Garage;

/// <summary>
/// The garage's orbit camera: circles <see cref="target"/>, turned by a one-finger (left-button) drag,
/// easing every change, with the vertical angle kept within limits; on scene start it sweeps from its
/// initial angles into the opening view.
/// </summary>
public sealed class MenuCamera : Component
{
    public Transform? target;
    public float zoomMultiplier = 8f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    private float newDistance;
    private bool orbit;
    private bool allowTouchOrbit;
    public bool canOrbit;
    public float distance;
    public float x;
    public float y;
    public float velX;
    public float velY;

    /// <summary>Turn per pixel of drag, independent of the frame time.</summary>
    private const float DragFactor = 0.02f;

#pragma warning disable CS0414 // kept as the last moving touch; nothing reads it
    private Touch lastTouch;
#pragma warning restore CS0414

    /// <summary>The turn and the tilt the camera settles at when the garage opens, degrees.</summary>
    public const float StartYaw = -229f, StartPitch = 22f;

    public override void Start()
    {
        distance = 7.5f;
        newDistance = 7.5f;
        canOrbit = true;
        velX = StartYaw;
        velY = StartPitch;
        allowTouchOrbit = true;
    }

    public override void Update()
    {
        orbit = Input.touchCount == 1;
    }

    public override void LateUpdate()
    {
        if (target is null)
            return;

        if (canOrbit && orbit && allowTouchOrbit && Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Moved)
        {
            var touch = Input.GetTouch(0);
            lastTouch = touch;
            // the canvas counts y downwards; the turn counts screen movement upwards
            float up = -touch.deltaPosition.Y;
            velX += touch.deltaPosition.X * xSpeed * DragFactor;
            velY -= up * ySpeed * DragFactor;
        }

        float dt = Time.DeltaTime;
        y = MathX.Lerp(y, velY, dt);
        x = MathX.Lerp(x, velX, dt);

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        velY = ClampAngle(velY, yMinLimit, yMaxLimit);

        var rotation = MathX.Euler(y, x, 0f);

        newDistance = MathX.Clamp(newDistance, distanceMin, distanceMax);
        newDistance -= Input.ScrollAxis * zoomMultiplier;

        distance = MathX.Lerp(distance, newDistance, dt);

        Transform.Rotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    /// <summary>Pointer over the 3D view (true) or over a panel (false): dragging turns the view only over the view.</summary>
    public void MouseOverRectTransform(bool isOver)
    {
        canOrbit = isOver;
    }

    /// <summary>Glides the view to the given yaw and pitch.</summary>
    public void SetValues(float xVal, float yVal)
    {
        velX = xVal;
        velY = yVal;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }
}
