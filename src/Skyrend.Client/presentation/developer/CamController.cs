using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>A free-fly camera for test scenes: WASD moves it, the right mouse button turns it, Escape quits.</summary>
internal sealed class CamController : Behaviour
{
    const float radiansToDegrees = 57.29578f;

    [Copied(CopyMode.Value)] public Vector3 RotateSpeed;
    [Copied(CopyMode.Value)] public float horizontalSpeed = 0.1f;
    [Copied(CopyMode.Value)] public float verticalSpeed = 0.1f;
    [Copied(CopyMode.Value)] public float camSpeed = 0.2f;
    [Copied(CopyMode.Value)] public float mPitchAng;
    [Copied(CopyMode.Value)] public float mYawAng;

    protected override void Start()
    {
        Vector3 forward = transform.forward;
        mYawAng = MathF.Atan2(forward.X, forward.Z) * radiansToDegrees;
        // Signed, so that a camera looking up starts looking up: in this frame a positive pitch looks down.
        Vector3 horizontal = new(forward.X, 0f, forward.Z);
        mPitchAng = horizontal.LengthSquared() < 1e-12f ? MathF.CopySign(90f, -forward.Y) : -MathF.Atan2(forward.Y, horizontal.Length()) * radiansToDegrees;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
        // The engine has no fixed physics step of its own; the camera moves once a frame.
        if (Input.GetKey(KeyCode.W)) transform.position += transform.forward * camSpeed;
        if (Input.GetKey(KeyCode.S)) transform.position -= transform.forward * camSpeed;
        if (Input.GetKey(KeyCode.D)) transform.position += transform.right * camSpeed;
        if (Input.GetKey(KeyCode.A)) transform.position -= transform.right * camSpeed;
    }

    protected override void LateUpdate()
    {
        if (Input.GetMouseButton(1)) look(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
        else Cursor.lockState = CursorLockMode.None;
    }

    /// <summary>Turns by one frame's mouse movement; the pitch stops at straight up and straight down.</summary>
    public void look(float mouseX, float mouseY)
    {
        Cursor.lockState = CursorLockMode.Locked;
        mYawAng += horizontalSpeed * mouseX * radiansToDegrees;
        mPitchAng = Math.Clamp(mPitchAng - verticalSpeed * mouseY * radiansToDegrees, -90f, 90f);
        transform.rotation = Rotations.Euler(mPitchAng, mYawAng, 0f);
    }
}
