namespace Inkfoil.Engine;

/// <summary>Tween shortcuts on transforms. Each tween targets the transform, so it stops when the object is destroyed.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> DOMove(this Transform tr, Vector3 endValue, float duration) =>
        Tweens.To(() => tr.position, v => tr.position = v, endValue, duration).SetTarget(tr);

    public static Tweener<Vector3> DOLocalMove(this Transform tr, Vector3 endValue, float duration) =>
        Tweens.To(() => tr.localPosition, v => tr.localPosition = v, endValue, duration).SetTarget(tr);

    public static Tweener<float> DOMoveX(this Transform tr, float endValue, float duration) =>
        Tweens.To(() => tr.position.X, x => { var p = tr.position; p.X = x; tr.position = p; }, endValue, duration).SetTarget(tr);

    public static Tweener<float> DOMoveY(this Transform tr, float endValue, float duration) =>
        Tweens.To(() => tr.position.Y, y => { var p = tr.position; p.Y = y; tr.position = p; }, endValue, duration).SetTarget(tr);

    public static Tweener<float> DOMoveZ(this Transform tr, float endValue, float duration) =>
        Tweens.To(() => tr.position.Z, z => { var p = tr.position; p.Z = z; tr.position = p; }, endValue, duration).SetTarget(tr);

    public static Tweener<float> DOLocalMoveX(this Transform tr, float endValue, float duration) =>
        Tweens.To(() => tr.localPosition.X, x => { var p = tr.localPosition; p.X = x; tr.localPosition = p; }, endValue, duration).SetTarget(tr);

    public static Tweener<float> DOLocalMoveY(this Transform tr, float endValue, float duration) =>
        Tweens.To(() => tr.localPosition.Y, y => { var p = tr.localPosition; p.Y = y; tr.localPosition = p; }, endValue, duration).SetTarget(tr).SetRecipe(s_localMoveY);

    /// <summary>As DOLocalMoveY, running <paramref name="previous"/> again when it is this transform's finished one (see RunAgain).</summary>
    public static Tweener<float> DOLocalMoveY(this Transform tr, Tweener<float>? previous, float endValue, float duration) =>
        TweenSettings.RunAgain(previous, tr, s_localMoveY, endValue, duration) ?? tr.DOLocalMoveY(endValue, duration);

    public static Tweener<float> DOLocalMoveZ(this Transform tr, float endValue, float duration) =>
        Tweens.To(() => tr.localPosition.Z, z => { var p = tr.localPosition; p.Z = z; tr.localPosition = p; }, endValue, duration).SetTarget(tr);

    public static Tweener<Vector3> DOScale(this Transform tr, Vector3 endValue, float duration) =>
        Tweens.To(() => tr.localScale, v => tr.localScale = v, endValue, duration).SetTarget(tr).SetRecipe(s_scale);

    /// <summary>Uniform scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform tr, float endValue, float duration) =>
        tr.DOScale(new Vector3(endValue), duration);

    /// <summary>As a uniform DOScale, running <paramref name="previous"/> again when it is this transform's finished scale (see RunAgain).</summary>
    public static Tweener<Vector3> DOScale(this Transform tr, Tweener<Vector3>? previous, float endValue, float duration) =>
        TweenSettings.RunAgain(previous, tr, s_scale, new Vector3(endValue), duration) ?? tr.DOScale(endValue, duration);

    private static readonly object s_scale = new(), s_localMoveY = new(), s_rotate = new();

    public static Tweener<float> DOScaleX(this Transform tr, float endValue, float duration) =>
        Tweens.To(() => tr.localScale.X, x => { var s = tr.localScale; s.X = x; tr.localScale = s; }, endValue, duration).SetTarget(tr);

    public static Tweener<float> DOScaleY(this Transform tr, float endValue, float duration) =>
        Tweens.To(() => tr.localScale.Y, y => { var s = tr.localScale; s.Y = y; tr.localScale = s; }, endValue, duration).SetTarget(tr);

    /// <summary>World rotation to Euler angles in degrees; each axis turns the short way.</summary>
    public static Tweener<Vector3> DORotate(this Transform tr, Vector3 endEuler, float duration) =>
        new EulerTweener(() => tr.eulerAngles, v => tr.rotation = MathUtil.Euler(v), endEuler, duration).SetTarget(tr).SetRecipe(s_rotate);

    /// <summary>As DORotate, running <paramref name="previous"/> again when it is this transform's finished turn (see RunAgain).</summary>
    public static Tweener<Vector3> DORotate(this Transform tr, Tweener<Vector3>? previous, Vector3 endEuler, float duration) =>
        TweenSettings.RunAgain(previous, tr, s_rotate, endEuler, duration) ?? tr.DORotate(endEuler, duration);

    /// <summary>Local rotation to Euler angles in degrees; each axis turns the short way.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform tr, Vector3 endEuler, float duration) =>
        new EulerTweener(() => tr.localEulerAngles, v => tr.localRotation = MathUtil.Euler(v), endEuler, duration).SetTarget(tr);

    public static Tweener<Quaternion> DORotateQuaternion(this Transform tr, Quaternion endValue, float duration) =>
        Tweens.To(() => tr.rotation, q => tr.rotation = q, endValue, duration).SetTarget(tr);

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform tr, Quaternion endValue, float duration) =>
        Tweens.To(() => tr.localRotation, q => tr.localRotation = q, endValue, duration).SetTarget(tr);

    /// <summary>Kicks the scale out by <paramref name="punch"/> and lets it spring back to where it was.</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(() => tr.localScale, v => tr.localScale = v, punch, duration, vibrato, elasticity).SetTarget(tr);

    public static Tweener<Vector3> DOPunchPosition(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(() => tr.localPosition, v => tr.localPosition = v, punch, duration, vibrato, elasticity).SetTarget(tr);

    /// <summary>Jitters the local position, fading out, and puts it back at the end.</summary>
    public static Tweener<Vector3> DOShakePosition(this Transform tr, float duration, float strength = 1f, int vibrato = 10) =>
        tr.DOShakePosition(duration, new Vector3(strength), vibrato);

    public static Tweener<Vector3> DOShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10) =>
        new ShakeTweener(() => tr.localPosition, v => tr.localPosition = v, strength, duration, vibrato, tr.InstanceId).SetTarget(tr);

    /// <summary>
    /// Moves the world position from where it is through <paramref name="path"/>, at constant speed along the curve.
    /// </summary>
    public static Tweener<Vector3> DOPath(this Transform tr, IReadOnlyList<Vector3> path, float duration, PathType pathType = PathType.CatmullRom) =>
        new PathTweener(() => tr.position, v => tr.position = v, path, duration, pathType, local: false).SetTarget(tr).SetEase(Ease.Linear);

    /// <summary>
    /// Moves the local position from where it is through <paramref name="path"/>, at constant speed along the curve.
    /// </summary>
    public static Tweener<Vector3> DOLocalPath(this Transform tr, IReadOnlyList<Vector3> path, float duration, PathType pathType = PathType.CatmullRom) =>
        new PathTweener(() => tr.localPosition, v => tr.localPosition = v, path, duration, pathType, local: true).SetTarget(tr).SetEase(Ease.Linear);

    /// <summary>
    /// As <see cref="DOLocalPath(Transform, IReadOnlyList{Vector3}, float, PathType)"/>, but runs <paramref name="previous"/>
    /// again when it is this transform's finished local path tween, so a path looped pass after pass allocates nothing.
    /// The caller gives up the old handle: it becomes the new tween.
    /// </summary>
    public static Tweener<Vector3> DOLocalPath(this Transform tr, Tweener<Vector3>? previous, IReadOnlyList<Vector3> path, float duration, PathType pathType = PathType.CatmullRom)
    {
        if (previous is PathTweener p && p.Local && !p.IsActive() && ReferenceEquals(p.TargetObject, tr) && !TweenSystem.All.Contains(p))
        {
            p.Rearm(path, duration, pathType);
            return p.SetTarget(tr).SetEase(Ease.Linear);
        }
        return tr.DOLocalPath(path, duration, pathType);
    }

    /// <summary>
    /// A finished local path tween of this transform, not running, with room for a path of <paramref name="points"/>
    /// waypoints: made ahead and handed to <see cref="DOLocalPath(Transform, Tweener{Vector3}?, IReadOnlyList{Vector3}, float, PathType)"/>
    /// as the previous tween, the first pass allocates nothing either.
    /// </summary>
    public static Tweener<Vector3> IdleLocalPath(this Transform tr, int points, PathType pathType = PathType.CatmullRom)
    {
        var t = new PathTweener(() => tr.localPosition, v => tr.localPosition = v, Math.Max(0, points), pathType, local: true);
        t.TargetObject = tr;
        return t;
    }

    /// <summary>Kills the tweens on this transform.</summary>
    public static int DOKill(this Transform tr, bool complete = false) => Tweens.Kill(tr, complete);
}
