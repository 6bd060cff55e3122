using Qorv.Desktop;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.Tests.UIFrame;
using Qorv.UI;

namespace Qorv.Tests.Showcase;

public class ShowcaseGlyphTests : HubTest
{
    // What decides the showcase's failing exit code: a glyph met in layout or in any visible label.
    [Fact]
    public void A_visible_label_with_a_glyph_no_font_draws_is_reported_once_laid_out_or_not()
    {
        using var engine = new TextEngine(Host.Renderer, new FolderAssetSource(), atlasPageSize: 512);
        try
        {
            var hub = LanguageShowcase.Show(SystemLanguage.Thai, engine);
            Settle();
            Assert.Empty(ShowcaseScenes.MissingGlyphs(engine, hub));

            var title = ((Component)Screen(ScreenIds.HomePanel)).transform.Find("Card/Title")!.gameObject.GetComponent<UIText>()!;
            title.text = "ไทย \U00013000";
            Assert.Equal([0x13000], ShowcaseScenes.MissingGlyphs(engine, hub));

            // The showcase clears the report for each language; after that only what layout meets counts.
            title.text = "ไทย";
            engine.Missing.Clear();
            engine.Prewarm(["\U00013001"], new TextStyle(30f, Color32.White));
            Assert.Equal([0x13001], ShowcaseScenes.MissingGlyphs(engine, hub));
        }
        finally
        {
            UIText.defaultEngine = null;
        }
    }
}
