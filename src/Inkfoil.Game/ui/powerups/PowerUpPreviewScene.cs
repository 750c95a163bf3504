namespace Inkfoil.Game;

/// <summary>
/// A look-only tool scene (--scene PowerUpPreview): the game scene with the HUD open, a few power-ups in the
/// strip, a combo, a coin count and the reward-stage selection running through a free pick, the video
/// follow-up and its countdown.
/// </summary>
internal static class PowerUpPreviewScene
{
    public const string Name = "PowerUpPreview";

    public static void Register() => SceneManager.Register(Name, scene =>
    {
        // Started straight from the command line, the scene has no boot to load the save record.
        if (SaveMgr.SaveData == null) SaveMgr.Load();
        GameScene.Build(scene);
        new GameObject("PowerUpPreview").AddComponent<PowerUpPreview>();
    });

    private sealed class PowerUpPreview : MonoBehaviour
    {
        protected override void Start() => StartCoroutine(Run());

        private IEnumerator<object?> Run()
        {
            // The first frames of a window are long (loading); start once they run steadily.
            for (int i = 0; i < 45; i++) yield return null;
            UIPanelMenu.Close();
            UIPanelGame.Open();
            var gm = GameManager.Instance;
            foreach (var t in new[] { PowerUpTypes.Damage, PowerUpTypes.Damage, PowerUpTypes.Armor, PowerUpTypes.HeartHeal, PowerUpTypes.BigHead })
                gm.RaisePowerUpSelected(t);
            gm.HitCombo = 5;
            UIPanelGame.Instance?.ShowHitCounter();
            // A coin burst and a heart a little ahead of the fighter.
            if (gm.PlayerController != null)
            {
                var at = gm.PlayerController.transform.position + new Vector3(3f, 0.5f, 0f);
                gm.ExplodeCurrency(25, at);
                var heart = ObjectPooler.Instance.SpawnFromPool("Heart", at + new Vector3(-1f, 0.5f, 0f), Quaternion.Identity);
                heart?.GetComponent<HeartCollect>()?.Setup();
                heart?.GetComponent<Rigidbody>()?.AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);
            }
            yield return WaitForSeconds.Shared(2.5f);
            var ui = UIPanelGame.Instance?.PowerUpUI;
            if (ui == null) yield break;
            // Shown as on a first reward stage, so the tutorial hand is in the picture too.
            var save = SaveMgr.SaveData;
            var (level, section, best) = (save.CurrentLevel, save.CurrentSection, save.BestChapter);
            (save.CurrentLevel, save.CurrentSection, save.BestChapter) = (1, 1, 0);
            ui.Show(SelectionType.Free);
            (save.CurrentLevel, save.CurrentSection, save.BestChapter) = (level, section, best);
            yield return WaitForSeconds.Shared(2.5f);
            ui.PowerUpButtons[1].OnClick(SelectionType.Free);
        }
    }
}
