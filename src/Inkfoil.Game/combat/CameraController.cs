namespace Inkfoil.Game;

/// <summary>Frames the fighters: the wider the group, the wider the view; hits shake it.</summary>
public sealed class CameraController : MonoBehaviour
{
    public Camera? Camera;
    public VirtualCamera? VirtualCamera;
    public TargetGroup? TargetGroup;
    /// <summary>The shake listener on the virtual camera.</summary>
    public CameraShake? Feedback;
    /// <summary>The impulse the shake plays (found on the feedback's object when the controller starts).</summary>
    public ImpulseSource? Impulse;
    /// <summary>The virtual camera's follow part; in this rig the virtual camera follows by itself.</summary>
    public VirtualCamera? Transposer;
    public float MinZoom = 40f;
    public float MaxZoom = 10f;
    public float ZoomLimit = 50f;
    public Vector3 Offset;

    protected override void Start()
    {
        if (Feedback != null)
            Impulse ??= Feedback.GetComponent<ImpulseSource>() ?? Feedback.gameObject.AddComponent<ImpulseSource>();
        Transposer ??= VirtualCamera;
        _fit = Camera != null ? Camera.GetComponent<PerfectFOV>() : null;
    }

    private PerfectFOV? _fit;

    protected override void LateUpdate() => Zoom();

    public void AddTarget(Transform target)
    {
        if (TargetGroup == null || target == null) return;
        // One membership per object, so one removal always takes it out again.
        if (TargetGroup.FindMember(target) >= 0) return;
        TargetGroup.AddMember(target, 1f, 1f);
    }

    public void RemoveTarget(Transform target)
    {
        if (TargetGroup == null || target == null) return;
        int i = TargetGroup.FindMember(target);
        // The first member is the player's fighter and always stays.
        if (i > 0) TargetGroup.m_Targets.RemoveAt(i);
    }

    public void RemoveAllTargets()
    {
        if (TargetGroup == null) return;
        var list = TargetGroup.m_Targets;
        if (list.Count > 1) list.RemoveRange(1, list.Count - 1);
    }

    public Transform? GetTarget(int pos)
    {
        if (TargetGroup == null || pos < 0 || pos >= TargetGroup.m_Targets.Count) return null;
        return TargetGroup.m_Targets[pos].target;
    }

    public void Shake(float duration, float strength)
    {
        if (Impulse == null) return;
        Impulse.velocity = new Vector3(strength, strength, strength);
        Impulse.attackTime = 0f;
        Impulse.sustainTime = duration * 0.5f;
        Impulse.decayTime = duration * 0.5f;
        Impulse.GenerateImpulse();
    }

    /// <summary>The larger of the group's width and height (depth is ignored).</summary>
    public float GetGreatestDistance()
    {
        if (TargetGroup == null) return 0f;
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var m in TargetGroup.m_Targets)
        {
            if (m.target == null) continue;
            var p = m.target.position;
            if (!any) { min = max = p; any = true; }
            else { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        }
        if (!any) return 0f;
        var size = max - min;
        return MathF.Max(size.X, size.Y);
    }

    /// <summary>The field of view the framing eases toward for the group as it stands now.</summary>
    public float GoalFieldOfView()
    {
        float t = ZoomLimit > 0f ? Math.Clamp(GetGreatestDistance() / ZoomLimit, 0f, 1f) : 1f;
        return MaxZoom + (MinZoom - MaxZoom) * t;
    }

    public void Zoom()
    {
        float goal = GoalFieldOfView();
        // The zoom limits are authored for a 9:16 screen; a narrower one keeps their horizontal view.
        if (_fit != null) goal = _fit.Fit(goal);
        if (VirtualCamera != null)
        {
            float current = Camera != null ? Camera.fieldOfView : VirtualCamera.fieldOfView;
            float t = Math.Clamp(Time.deltaTime, 0f, 1f);
            VirtualCamera.fieldOfView = current + (goal - current) * t;
        }
        if (Transposer != null) Transposer.followOffset = Offset;
    }

    /// <summary>
    /// Builds the fight's rig around a camera: a target group (turned 180° about y so the authored offset puts
    /// the camera in front of the fighters), a damped virtual camera with a shake listener and an impulse,
    /// and this controller. The player, when given, is the first member.
    /// </summary>
    public static CameraController Create(Camera camera, Transform? player, Vector3 offset)
    {
        var groupGo = new GameObject("TargetGroup");
        groupGo.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        var group = groupGo.AddComponent<TargetGroup>();
        if (player != null) group.AddMember(player, 1f, 1f);

        var vcamGo = new GameObject("CM vcam");
        vcamGo.transform.eulerAngles = new Vector3(8f, 0f, 0f);
        var vcam = vcamGo.AddComponent<VirtualCamera>();
        vcam.Follow = groupGo.transform;
        vcam.camera = camera;
        vcam.followOffset = offset;
        vcam.damping = new Vector3(0.5f, 0.5f, 0.5f);
        vcam.fieldOfView = camera.fieldOfView;
        var shake = vcamGo.AddComponent<CameraShake>();
        shake.gain = 0.06f;
        var impulse = vcamGo.AddComponent<ImpulseSource>();
        impulse.frequency = 16f;

        var cc = new GameObject("CameraController").AddComponent<CameraController>();
        cc.Camera = camera;
        cc.VirtualCamera = vcam;
        cc.TargetGroup = group;
        cc.Feedback = shake;
        cc.Impulse = impulse;
        cc.Transposer = vcam;
        cc.Offset = offset;
        return cc;
    }
}
