/*
 * Fills the caller's dictionary with one entry per interface picture: its width, its height and
 * the action that paints it. Registering paints nothing; each action draws only when it is
 * invoked, and the ones that need the font take it then as their argument. Entries are set through
 * the indexer, so a repeated key replaces the earlier entry instead of throwing.
 */
using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>The keys of the interface pictures.</summary>
internal static class UiCatalog
{
    public static void Register(Dictionary<string, (int, int, Action<Font>)> d)
    {
        foreach (var name in new[] { "green", "blue", "red", "gold", "grey" })
            d["ui/button_" + name] = (512, 160, _ => ButtonArt.Wide(name));
        d["ui/button_round"] = (160, 160, _ => ButtonArt.Round());
        foreach (var name in IconArt.Names)
            d["ui/icon_" + name] = (128, 128, f => IconArt.Draw(name, f));
        d["ui/coin"] = (128, 128, _ => BadgeArt.Coin());
        d["ui/clock"] = (128, 128, _ => BadgeArt.Clock(false));
        d["ui/clock_frozen"] = (128, 128, _ => BadgeArt.Clock(true));
        d["ui/star_on"] = (256, 256, _ => BadgeArt.StarOn());
        d["ui/star_off"] = (256, 256, _ => BadgeArt.StarOff());
        d["ui/glow"] = (512, 512, _ => BadgeArt.GlowRays());
        // The size is written twice, once for the entry and once for the drawing, and the two must
        // be changed together.
        d["ui/panel"] = (1024, 768, _ => PanelArt.Panel(1024, 768));
        d["ui/panel_wide"] = (1600, 560, _ => PanelArt.Panel(1600, 560));
        d["ui/dim"] = (16, 16, _ => PanelArt.Dim());
        d["ui/combo_frame"] = (96, 640, _ => PanelArt.ComboFrame());
        d["ui/combo_segment_on"] = (64, 48, _ => PanelArt.Segment(true));
        d["ui/combo_segment_off"] = (64, 48, _ => PanelArt.Segment(false));
        d["ui/slot"] = (256, 358, _ => PanelArt.Slot());
        d["ui/card_highlight"] = (288, 390, _ => PanelArt.Highlight());
        d["ui/frame_wide"] = (320, 180, _ => PanelArt.FrameWide());
        d["ui/ring"] = (128, 128, _ => PanelArt.Ring());
        d["ui/card_shadow"] = (288, 390, _ => PanelArt.Shadow());
        for (int i = 0; i < 3; i++)
        {
            // The actions run after the loop has ended and would all see i as 3, so each pass
            // captures its own copy.
            int k = i;
            d["ui/avatar_" + k] = (256, 256, _ => AvatarArt.Draw(k));
            d["ui/promo_" + k] = (256, 256, f => PromoArt.Draw(k, f));
        }
        d["ui/logo"] = (1024, 320, LogoArt.Logo);
        FieldArt.Register(d);
    }
}
