namespace Inkfoil.Game;

/// <summary>Tool scenes that can be started with --scene: the render sandbox, the widget gallery and the like.</summary>
internal static class ExtraScenes
{
    public static readonly (string Name, Action Register)[] All =
    {
        (SandboxScene.Name, SandboxScene.Register),
        (RenderCheckScene.Name, RenderCheckScene.Register),
        (PowerUpPreviewScene.Name, PowerUpPreviewScene.Register),
        (UiGalleryScene.Name, UiGalleryScene.Register),
        (HitsLabScene.Name, HitsLabScene.Register), // needed by hits: fight feedback look-development
        (CastScene.Name, CastScene.Register), // needed by fighter: the cast's look-development line-up
        (RangedLabScene.Name, RangedLabScene.Register), // archers, bombers and flyers in action
        // needed by gallery
        (GalleryScene.Name, GalleryScene.Register),
        (ShopTourScene.Name, ShopTourScene.Register),
    };
}
