#!/usr/bin/env python3
"""Writes content/texts/Settings.json: the texts of the settings screen and of replays, in the 14 languages."""
import json, os

L = ["English", "Arabic", "Chinese", "Dutch", "French", "German", "Italian", "Japanese", "Polish", "Portuguese", "Russian", "Spanish", "Turkish", "Vietnamese"]
T = {
"Settings.MusicVolume": ["Music volume", "مستوى الموسيقى", "音乐音量", "Muziekvolume", "Volume de la musique", "Musiklautstärke", "Volume musica", "音楽の音量", "Głośność muzyki", "Volume da música", "Громкость музыки", "Volumen de la música", "Müzik sesi", "Âm lượng nhạc"],
"Settings.EffectsVolume": ["Effects volume", "مستوى المؤثرات", "音效音量", "Effectenvolume", "Volume des effets", "Effektlautstärke", "Volume effetti", "効果音の音量", "Głośność efektów", "Volume dos efeitos", "Громкость эффектов", "Volumen de efectos", "Efekt sesi", "Âm lượng hiệu ứng"],
"Settings.MuteMusic": ["Mute music", "كتم الموسيقى", "静音音乐", "Muziek dempen", "Couper la musique", "Musik stumm", "Disattiva musica", "音楽をミュート", "Wycisz muzykę", "Silenciar música", "Без музыки", "Silenciar música", "Müziği kapat", "Tắt nhạc"],
"Settings.MuteEffects": ["Mute effects", "كتم المؤثرات", "静音音效", "Effecten dempen", "Couper les effets", "Effekte stumm", "Disattiva effetti", "効果音をミュート", "Wycisz efekty", "Silenciar efeitos", "Без эффектов", "Silenciar efectos", "Efektleri kapat", "Tắt hiệu ứng"],
"Settings.LanguageName": ["English", "العربية", "中文", "Nederlands", "Français", "Deutsch", "Italiano", "日本語", "Polski", "Português", "Русский", "Español", "Türkçe", "Tiếng Việt"],
"Settings.Window": ["Window", "النافذة", "窗口", "Venster", "Fenêtre", "Fenster", "Finestra", "ウィンドウ", "Okno", "Janela", "Окно", "Ventana", "Pencere", "Cửa sổ"],
"Settings.Windowed": ["Windowed", "نافذة", "窗口化", "Venster", "Fenêtré", "Fenster", "Finestra", "ウィンドウ", "W oknie", "Em janela", "В окне", "En ventana", "Pencereli", "Cửa sổ"],
"Settings.Fullscreen": ["Full screen", "ملء الشاشة", "全屏", "Volledig scherm", "Plein écran", "Vollbild", "Schermo intero", "フルスクリーン", "Pełny ekran", "Tela cheia", "Полный экран", "Pantalla completa", "Tam ekran", "Toàn màn hình"],
"Settings.Borderless": ["Borderless", "بلا إطار", "无边框", "Randloos", "Sans bordure", "Randlos", "Senza bordi", "ボーダーレス", "Bez ramki", "Sem bordas", "Без рамки", "Sin bordes", "Kenarlıksız", "Không viền"],
"Settings.WindowSize": ["Window size", "حجم النافذة", "窗口大小", "Venstergrootte", "Taille de la fenêtre", "Fenstergröße", "Dimensione finestra", "ウィンドウサイズ", "Rozmiar okna", "Tamanho da janela", "Размер окна", "Tamaño de ventana", "Pencere boyutu", "Kích thước cửa sổ"],
"Settings.VSync": ["Vertical sync", "المزامنة العمودية", "垂直同步", "Verticale synchronisatie", "Synchro verticale", "Vertikale Synchronisation", "Sincronia verticale", "垂直同期", "Synchronizacja pionowa", "Sincronização vertical", "Вертикальная синхронизация", "Sincronización vertical", "Dikey eşitleme", "Đồng bộ dọc"],
"Settings.UiScale": ["Interface scale", "حجم الواجهة", "界面缩放", "Interfacegrootte", "Taille de l'interface", "Oberflächengröße", "Scala interfaccia", "UIの大きさ", "Skala interfejsu", "Escala da interface", "Масштаб интерфейса", "Escala de la interfaz", "Arayüz ölçeği", "Tỉ lệ giao diện"],
"Settings.ReducedShake": ["Reduced shake", "اهتزاز أقل", "减弱震动", "Minder schudden", "Secousses réduites", "Weniger Wackeln", "Scosse ridotte", "揺れを減らす", "Mniej wstrząsów", "Menos tremor", "Меньше тряски", "Menos sacudidas", "Az sarsıntı", "Giảm rung"],
"Settings.ReducedFlashing": ["Reduced flashing", "وميض أقل", "减少闪光", "Minder flitsen", "Flashs réduits", "Weniger Blitze", "Lampi ridotti", "フラッシュを減らす", "Mniej błysków", "Menos clarões", "Меньше вспышек", "Menos destellos", "Az parlama", "Giảm nhấp nháy"],
"Settings.BottleOutline": ["Bottle outlines", "حدود الزجاجات", "瓶子轮廓", "Flesranden", "Contour des bouteilles", "Flaschenumrisse", "Contorno bottiglie", "ボトルの輪郭", "Obrys butelek", "Contorno das garrafas", "Контур бутылок", "Contorno de botellas", "Şişe çerçevesi", "Viền chai"],
"Settings.NoAds": ["No adverts", "بدون إعلانات", "无广告", "Geen advertenties", "Sans publicité", "Keine Werbung", "Niente pubblicità", "広告なし", "Bez reklam", "Sem anúncios", "Без рекламы", "Sin anuncios", "Reklamsız", "Không quảng cáo"],
"Settings.ResetProgress": ["Reset progress", "إعادة ضبط التقدم", "重置进度", "Voortgang wissen", "Réinitialiser la progression", "Fortschritt zurücksetzen", "Azzera progressi", "進行状況をリセット", "Resetuj postęp", "Redefinir progresso", "Сбросить прогресс", "Reiniciar progreso", "İlerlemeyi sıfırla", "Đặt lại tiến trình"],
"Settings.ResetQuestion": ["Reset all progress? Open levels and stars are lost; coins and settings stay.", "هل تريد إعادة ضبط كل التقدم؟ ستفقد المراحل المفتوحة والنجوم، وتبقى العملات والإعدادات.", "重置所有进度？已解锁的关卡和星星将丢失，金币和设置保留。", "Alle voortgang wissen? Open levels en sterren gaan verloren; munten en instellingen blijven.", "Réinitialiser toute la progression ? Les niveaux ouverts et les étoiles sont perdus ; les pièces et les réglages restent.", "Den ganzen Fortschritt zurücksetzen? Offene Level und Sterne gehen verloren; Münzen und Einstellungen bleiben.", "Azzerare tutti i progressi? Livelli sbloccati e stelle andranno persi; monete e impostazioni restano.", "すべての進行状況をリセットしますか？解放したレベルと星は失われ、コインと設定は残ります。", "Zresetować cały postęp? Otwarte poziomy i gwiazdki przepadną; monety i ustawienia zostaną.", "Redefinir todo o progresso? Níveis abertos e estrelas serão perdidos; moedas e configurações ficam.", "Сбросить весь прогресс? Открытые уровни и звёзды пропадут, монеты и настройки останутся.", "¿Reiniciar todo el progreso? Se pierden los niveles abiertos y las estrellas; las monedas y los ajustes se quedan.", "Tüm ilerleme sıfırlansın mı? Açık bölümler ve yıldızlar silinir; altınlar ve ayarlar kalır.", "Đặt lại toàn bộ tiến trình? Các màn đã mở và sao sẽ mất; xu và cài đặt được giữ."],
"Replay.Save": ["Save replay", "حفظ الإعادة", "保存回放", "Herhaling opslaan", "Enregistrer la partie", "Wiederholung speichern", "Salva replay", "リプレイを保存", "Zapisz powtórkę", "Salvar replay", "Сохранить повтор", "Guardar repetición", "Tekrarı kaydet", "Lưu phát lại"],
"Replay.Saved": ["Replay saved: {0}", "تم حفظ الإعادة: {0}", "回放已保存：{0}", "Herhaling opgeslagen: {0}", "Partie enregistrée : {0}", "Wiederholung gespeichert: {0}", "Replay salvato: {0}", "リプレイを保存しました: {0}", "Zapisano powtórkę: {0}", "Replay salvo: {0}", "Повтор сохранён: {0}", "Repetición guardada: {0}", "Tekrar kaydedildi: {0}", "Đã lưu phát lại: {0}"],
}

out = {}
for key, texts in T.items():
    assert len(texts) == len(L), key
    out[key] = dict(zip(L, texts))
path = os.path.join(os.path.dirname(__file__), "..", "..", "content", "texts", "Settings.json")
with open(path, "w", encoding="utf-8") as f:
    json.dump(out, f, ensure_ascii=False, indent=2)
    f.write("\n")
