#!/usr/bin/env python3
# Writes content/prefabs/frontend/SettingsPanel.yaml: the settings panel the main menu and the
# level's pause panel both place. Its rows are made here in loops (five pages of rows, one
# row a rebindable action), so the prefab is GENERATED: change this script and run it.
#   python3 tools/frontend/build_settings_panel.py content/prefabs/frontend/SettingsPanel.yaml
import sys

out = []
def w(s): out.append(s)

def rt(pos=(0, 0), size=(100, 100), amin=(0.5, 0.5), amax=(0.5, 0.5), pivot=None):
    r = f"{{type: RectTransform, anchorMin: [{amin[0]}, {amin[1]}], anchorMax: [{amax[0]}, {amax[1]}]"
    if pivot: r += f", pivot: [{pivot[0]}, {pivot[1]}]"
    return r + f", anchoredPosition: [{pos[0]}, {pos[1]}], sizeDelta: [{size[0]}, {size[1]}]}}"

STRETCH = rt((0, 0), (0, 0), (0, 0), (1, 1))
LABEL_COL = "#CFC7BB"
TEXT_COL = "#E6DFD3"
DIM_COL = "#8E857C"
PANEL = "."

def call(method, arg=None):
    a = "" if arg is None else f', arg: "{arg}"' if isinstance(arg, str) else f", arg: {arg}"
    return f"{{target: {PANEL}, component: SettingsPanel, method: {method}{a}}}"

def text(ind, name, s, pos, size, font=34, col=LABEL_COL, align="MiddleLeft", style=None):
    p = " " * ind
    w(f"{p}- name: {name}")
    w(f"{p}  components:")
    w(f"{p}    - {rt(pos, size)}")
    st = f", fontStyle: {style}" if style else ""
    w(f'{p}    - {{type: Text, text: "{s}", fontSize: {font}{st}, alignment: {align}, color: "{col}", raycastTarget: false}}')

def button(ind, name, label, pos, size, onclick, font=34):
    p = " " * ind
    w(f"{p}- prefab: MenuButton")
    w(f"{p}  name: {name}")
    w(f"{p}  components:")
    w(f"{p}    - {rt(pos, size)}")
    w(f"{p}    - type: Button")
    w(f"{p}      onClick:")
    for c in onclick: w(f"{p}        - {c}")
    w(f"{p}  overrides:")
    w(f'{p}    Text: {{Text: {{text: "{label}", fontSize: {font}}}}}')

def row_y(i): return 200 - i * 86

def slider_row(ind, pg, i, label, name, lo, hi, method, readout, fmt, suffix, mult=None, value=None):
    y = row_y(i)
    text(ind, name + "Label", label, (-380, y), (600, 60))
    p = " " * ind
    w(f"{p}- prefab: FrontSlider")
    w(f"{p}  name: {name}")
    w(f"{p}  components:")
    w(f"{p}    - {rt((230, y), (560, 56))}")
    w(f"{p}    - type: Slider")
    w(f"{p}      minValue: {lo}")
    w(f"{p}      maxValue: {hi}")
    w(f"{p}      value: {value if value is not None else hi}")
    w(f"{p}      onValueChanged:")
    w(f"{p}        - {call(method)}")
    w(f"{p}- name: {readout}")
    w(f"{p}  components:")
    w(f"{p}    - {rt((600, y), (150, 60))}")
    w(f'{p}    - {{type: Text, fontSize: 34, alignment: MiddleRight, color: "{TEXT_COL}", raycastTarget: false}}')
    w(f"{p}    - type: SliderReadout")
    w(f"{p}      slider: {{ref: Window/Pages/{pg}/{name}}}")
    w(f"{p}      text: {{ref: Window/Pages/{pg}/{readout}}}")
    w(f'{p}      format: "{fmt}"')
    w(f'{p}      suffix: "{suffix}"')
    if mult: w(f"{p}      multiplier: {mult}")

def toggle_row(ind, i, label, name, method):
    p = " " * ind
    w(f"{p}- prefab: FrontToggle")
    w(f"{p}  name: {name}")
    w(f"{p}  components:")
    w(f"{p}    - {rt((-30, row_y(i)), (1300, 60))}")
    w(f"{p}    - type: Toggle")
    w(f"{p}      onValueChanged:")
    w(f"{p}        - {call(method)}")
    w(f"{p}  overrides:")
    w(f'{p}    Label: {{Text: {{text: "{label}"}}}}')

def dropdown_row(ind, i, label, name, method):
    y = row_y(i)
    text(ind, name + "Label", label, (-380, y), (600, 60))
    p = " " * ind
    w(f"{p}- prefab: FrontDropdown")
    w(f"{p}  name: {name}")
    w(f"{p}  components:")
    w(f"{p}    - {rt((230, y), (560, 70))}")
    w(f"{p}    - type: Dropdown")
    w(f"{p}      onValueChanged:")
    w(f"{p}        - {call(method)}")

def page(ind, name, body, active=False):
    p = " " * ind
    w(f"{p}- name: {name}")
    if not active: w(f"{p}  active: false")
    w(f"{p}  components:")
    w(f"{p}    - {STRETCH}")
    w(f"{p}  children:")
    body(ind + 4)

# The rebindable actions, in the order the game lists them (KeyBindings.All), with their labels there.
ACTIONS = ["Forward", "Back", "Left", "Right", "Jump", "Act", "Use", "Throw", "Cut", "Hint", "Pause", "Fullscreen"]

def game_page(ind):
    toggle_row(ind, 0, "Captions for important sounds", "Captions", "setCaptions")
    toggle_row(ind, 1, "Reduce flashing and flicker", "ReduceFlashing", "setReduceFlashing")
    toggle_row(ind, 2, "Run timer (the level's running time in the corner)", "RunTimer", "setRunTimer")
    button(ind, "RemoveAds", "Remove ads", (-420, row_y(3) - 20), (520, 90), [call("removeAds")])
    # Problems found in the settings file when it was read (a value of the wrong type, out of range).
    text(ind, "FileProblems", "", (0, row_y(5) - 20), (1360, 110), font=26, col="#E0594A", align="MiddleCenter")
    text(ind, "RemoveAdsNote", "Turns the full-screen ads between screens off for good. Free on the desktop.", (260, row_y(3) - 20), (820, 90), font=28, col=DIM_COL, style="Italic")

def display_page(ind):
    dropdown_row(ind, 0, "Display mode", "DisplayModeList", "setDisplayMode")
    dropdown_row(ind, 1, "Resolution", "ResolutionList", "setResolution")
    toggle_row(ind, 2, "Vertical sync (wait for the display)", "VSync", "setVSync")
    dropdown_row(ind, 3, "Frame cap", "FrameCapList", "setFrameCap")
    slider_row(ind, "Display", 4, "Field of view", "FieldOfView", 60, 100, "setFieldOfView", "FieldOfViewValue", "0", "°", value=60)
    text(ind, "DisplayNote", "", (0, row_y(5) - 10), (1360, 70), font=28, col=DIM_COL, align="MiddleCenter", style="Italic")

def controls_page(ind):
    slider_row(ind, "Controls", 0, "Mouse sensitivity", "SensitivitSlider", 0.25, 3, "setMouseSensitivity", "SensitivityValue", "0.00", "x", value=1)
    slider_row(ind, "Controls", 1, "Gamepad sensitivity", "GamepadSensitivity", 0.25, 3, "setGamepadSensitivity", "GamepadValue", "0.00", "x", value=1)
    toggle_row(ind, 2, "Invert look up and down", "InvertY", "setInvertY")
    text(ind, "ControlsNote", "At 1.00x a mouse count turns the view 0.1 degrees; the right stick turns up to 180 degrees a second.", (0, row_y(3)), (1360, 70), font=28, col=DIM_COL, align="MiddleCenter", style="Italic")

def sound_page(ind):
    slider_row(ind, "Sound", 0, "Master volume", "MasterVolume", 0, 1, "setMasterVolume", "VolumeValue", "0", " %", mult=100)
    slider_row(ind, "Sound", 1, "Music volume", "MusicVolume", 0, 1, "setMusicVolume", "MusicValue", "0", " %", mult=100)
    slider_row(ind, "Sound", 2, "Effects volume", "EffectsVolume", 0, 1, "setEffectsVolume", "EffectsValue", "0", " %", mult=100)
    text(ind, "SoundNote", "Music: the menus' music, the chase, the cutscenes, winning and losing. Effects: every other sound, the menus' clicks too.", (0, row_y(3)), (1360, 70), font=28, col=DIM_COL, align="MiddleCenter", style="Italic")

def keys_page(ind):
    p = " " * ind
    for n, action in enumerate(ACTIONS):
        col, r = divmod(n, 6)
        cx = -370 if col == 0 else 360
        y = 225 - r * 70
        w(f"{p}- name: {action}")
        w(f"{p}  components:")
        w(f"{p}    - {rt((cx, y), (730, 70))}")
        w(f"{p}  children:")
        q = ind + 4
        text(q, "Label", action, (-185, 0), (340, 64), font=30)
        button(q, "Key", "?", (85, 0), (190, 62), [call("rebind", action)], font=30)
        text(q, "Clash", "", (275, 0), (180, 64), font=22, col="#E0594A")
    text(ind, "ConflictNote", "", (0, -200), (1380, 50), font=28, col="#E0594A", align="MiddleCenter")
    button(ind, "ResetBindings", "RESET TO DEFAULTS", (-420, -280), (520, 70), [call("resetBindings")], font=30)
    text(ind, "KeysHint", "Click a key, then press the new one. Esc keeps the old. Escape and the arrow keys always work.", (270, -280), (820, 80), font=26, col=DIM_COL, style="Italic")

TABS = [("Game", "GAME"), ("Display", "DISPLAY"), ("Controls", "CONTROLS"), ("Sound", "SOUND"), ("Keys", "KEYS")]

w("# The settings panel: five pages (game, display, controls, sound, keys) behind tabs, placed")
w("# by the main menu and by the level's pause panel. GENERATED by")
w("# tools/frontend/build_settings_panel.py: change the script and run it; do not edit by hand.")
w("name: SettingsPanel")
w("objects:")
w("  - name: settingsPanel")
w("    active: false")
w("    components:")
w(f"      - {STRETCH}")
w('      - {type: Image, color: "#000000C8"}')
w("      - type: SettingsPanel")
for f, path in [("Captions", "Game/Captions"), ("ReduceFlashing", "Game/ReduceFlashing"), ("RunTimer", "Game/RunTimer"),
                ("RemoveAds", "Game/RemoveAds"), ("RemoveAdsLabel", "Game/RemoveAds/Text"),
                ("DisplayModeList", "Display/DisplayModeList"), ("ResolutionList", "Display/ResolutionList"), ("VSync", "Display/VSync"),
                ("FrameCapList", "Display/FrameCapList"), ("FieldOfView", "Display/FieldOfView"), ("DisplayNote", "Display/DisplayNote"),
                ("MouseSensitivity", "Controls/SensitivitSlider"), ("GamepadSensitivity", "Controls/GamepadSensitivity"), ("InvertY", "Controls/InvertY"),
                ("MasterVolume", "Sound/MasterVolume"), ("MusicVolume", "Sound/MusicVolume"), ("EffectsVolume", "Sound/EffectsVolume"),
                ("ConflictNote", "Keys/ConflictNote"), ("FileProblems", "Game/FileProblems")]:
    w(f"        {f}: {{ref: Window/Pages/{path}}}")
w("        Pages: {ref: Window/Pages}")
w("        Tabs: {ref: Window/Tabs}")
w("    children:")
w("      - name: Window")
w("        components:")
w(f"          - {rt((0, 0), (1500, 960))}")
w('          - {type: Image, color: "#3A2B27"}')
w("        children:")
w("          - name: Face")
w("            components:")
w("              - {type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [-6, -6]}")
w('              - {type: Image, color: "#0F0D12FA"}')
text(10, "Heading", "SETTINGS", (0, 420), (1200, 80), font=60, col=TEXT_COL, align="MiddleCenter", style="Bold")
w("          - name: Tabs")
w("            components:")
w(f"              - {STRETCH}")
w("            children:")
for i, (name, label) in enumerate(TABS):
    x = (i - 2) * 284
    button(16, name + "Tab", label, (x, 322), (270, 76), [call("showPage", name)], font=32)
w("          - name: Rule")
w("            components:")
w(f"              - {rt((0, 272), (1400, 3))}")
w('              - {type: Image, color: "#3A2B27", raycastTarget: false}')
w("          - name: Pages")
w("            components:")
w(f"              - {STRETCH}")
w("            children:")
page(16, "Game", game_page, active=True)
page(16, "Display", display_page)
page(16, "Controls", controls_page)
page(16, "Sound", sound_page)
page(16, "Keys", keys_page)
button(10, "CloseSettings", "CLOSE", (0, -410), (340, 84), ["{target: ., method: SetActive, arg: false}"], font=36)

open(sys.argv[1], "w").write("\n".join(out) + "\n")
