# writes the blueprints of the mission-complete and licences popups (and the licence row); run it again after changing a layout
import json
import os
def rect(amin,amax,pivot,size,pos):
    return {"type":"rectTransform","anchorMin":amin,"anchorMax":amax,"pivot":pivot,"sizeDelta":size,"anchoredPosition":pos}
FULL=lambda: rect([0,0],[1,1],[0.5,0.5],[0,0],[0,0])
THEME={"asset":"assets/locators/UIThemeServiceLocator"}
FAIL={"asset":"assets/locators/FailureServiceLocator"}
def label(setname, kind="uiLabel"):
    return {"type":kind,"themeServiceLocator":THEME,"failureServiceLocator":FAIL,"textColorSetName":setname}
def text(t,size,bold=False,align="MiddleCenter",extra=None):
    d={"type":"text","text":t,"fontSize":size,"color":"#3B2A1E","alignment":align,"raycastTarget":False,"font":{"asset":"assets/fonts/"+("Bold" if bold else "Regular")}}
    if extra: d.update(extra)
    return d
def img(color,sprite=None,ray=False,extra=None):
    d={"type":"image","color":color,"raycastTarget":ray}
    if sprite: d["sprite"]={"asset":"assets/sprites/"+sprite}; d["imageType"]="Sliced"
    if extra: d.update(extra)
    return d
def panel_children():
    return [
      {"name":"Shadow Frame","components":[rect([0,0],[1,1],[0.5,0.5],[6,6],[0,0]),img("#0000004D","Panel Frame")]},
      {"name":"Outer Border","components":[FULL(),img("#7A4E2D","Panel Frame")]},
      {"name":"Inner Border","components":[rect([0,0],[1,1],[0.5,0.5],[-6,-6],[0,0]),img("#E8C99A","Panel Frame",extra={"pixelsPerUnitMultiplier":1.5})]},
    ]
def panel(path,size,children):
    return {"name":"Panel","components":[rect([0.5,0.5],[0.5,0.5],[0.5,0.5],size,[0,0]),
        img("#FFF6E5","Rounded Panel",True),
        {"type":"uiPanel","themeServiceLocator":THEME,"panelColorSetName":"Primary","outerBorder":{"ref":path+"/Outer Border"},"innerBorder":{"ref":path+"/Inner Border"},"background":{"ref":path}}],
        "children":panel_children()+children}
def button(name,path,caption,colorset,amin,size,pos,fontsize=22):
    return {"name":name,"components":[rect(amin,amin,[0.5,0.5],size,pos),img("#F2A541" if colorset=="Primary" else "#5B8DB8","Rounded Button",True),
        {"type":"button","clickSound":"ui/tap"},
        {"type":"uiButton","buttonColorSetName":colorset,"themeServiceLocator":THEME,"label":{"ref":path+"/Label"},"border":{"ref":path+"/Border"},"background":{"ref":path}}],
      "children":[{"name":"Border","components":[FULL(),img("#8A5A1C","Button Frame")]},
                  {"name":"Label","components":[FULL(),text(caption,fontsize,True),{"type":"uiLabel","useTextColorSet":False}]}]}
def dim():
    return {"name":"Dim","components":[FULL(),img("#141826B3",ray=True)]}
def write(path,comment,obj):
    with open(path,"w",encoding="utf-8") as f:
        f.write("// "+comment+"\n"); json.dump(obj,f,ensure_ascii=False,indent=2); f.write("\n")

B=os.path.join(os.path.dirname(os.path.abspath(__file__)),"..","content","blueprints","ui")+os.sep
# mission complete
mc={"name":"Mission Complete Popup","components":[FULL(),
    {"type":"uiMissionCompletePopup","navigationServiceLocator":{"asset":"assets/locators/NavigationServiceLocator"},
     "worldServiceLocator":{"asset":"assets/locators/WorldServiceLocator"},
     "constantParametersServiceLocator":{"asset":"assets/locators/ConstantParametersServiceLocator"},
     "continueButton":{"ref":"Panel/Continue Button"},"nextMissionLabel":{"ref":"Panel/Next Mission"},
     "noNextMissionText":"Well done, lamp-keeper!"},
    {"type":"uiPopupReference"}],
  "children":[dim(), panel("Panel",[560,280],[
    {"name":"Ribbon","components":[rect([0.5,1],[0.5,1],[0.5,0.5],[360,64],[0,0]),img("#F2A541","Rounded Button")],
     "children":[{"name":"Border","components":[FULL(),img("#8A5A1C","Button Frame")]},
                 {"name":"Title","components":[FULL(),text("Mission complete!",30,True),label("Dark")]}]},
    {"name":"Message","components":[rect([0.5,1],[0.5,1],[0.5,0.5],[480,40],[0,-78]),text("Every objective of this mission is met.",22),label("Description")]},
    {"name":"Next Mission","components":[rect([0.5,1],[0.5,1],[0.5,0.5],[480,40],[0,-128]),text("Next:",24,True),label("Normal")]},
    button("Continue Button","Panel/Continue Button","Continue","Primary",[0.5,0],[220,56],[0,60],24),
  ])]}
write(B+"Mission Complete Popup.blueprint.json","shown when a mission's objectives are met: Continue closes it and loads the next mission, if one was given",mc)

# licence entry row
row={"name":"Licence Entry","components":[rect([0.5,0.5],[0.5,0.5],[0.5,0.5],[256,44],[0,0]),img("#5B8DB8","Rounded Button",True),
      {"type":"button","clickSound":"ui/tap"},
      {"type":"uiButton","buttonColorSetName":"Secondary","themeServiceLocator":THEME,"label":{"ref":"Label"},"border":{"ref":"Border"},"background":{"ref":""}},
      {"type":"layoutElement","preferredHeight":44}],
     "children":[{"name":"Border","components":[FULL(),img("#2E4F6E","Button Frame")]},
                 {"name":"Label","components":[FULL(),text("",17,True),{"type":"uiLabel","useTextColorSet":False}]}]}
write(B+"Licence Entry.blueprint.json","one row of the licences popup: a component's name, tapped to read its licence",row)

P="Panel"
lic={"name":"Licenses Popup","components":[FULL(),
   {"type":"uiLicensesPopup","navigationServiceLocator":{"asset":"assets/locators/NavigationServiceLocator"},
    "notices":[{"asset":"assets/licenses/"+n} for n in ["DejaVu Sans","raylib","GLFW","Raylib-cs","LiteDB","Dotnet Runtime","Dotnet Runtime Notices"]],
    "entryBlueprint":{"blueprint":"blueprints/ui/Licence Entry"},
    "entryList":{"ref":P+"/Entries"},
    "titleLabel":{"ref":P+"/Licence Title"},
    "bodyLabel":{"ref":P+"/Licence View/Content/Body"},
    "scrollRect":{"ref":P+"/Licence View"},
    "closeButton":{"ref":P+"/Close Button"}},
   {"type":"uiPopupReference"}],
 "children":[dim(), panel(P,[1040,620],[
    {"name":"Header","components":[rect([0.5,1],[0.5,1],[0.5,0.5],[600,48],[0,-40]),text("Licences",32,True),label("Header")]},
    {"name":"Intro","components":[rect([0.5,1],[0.5,1],[0.5,0.5],[960,28],[0,-76]),text("Lodestar ships these components of others, under their licences:",18),label("Description")]},
    {"name":"Entries","components":[rect([0,1],[0,1],[0,1],[272,460],[28,-104]),
        {"type":"verticalLayoutGroup","spacing":8,"childForceExpandWidth":True,"childControlHeight":True,"childForceExpandHeight":False}]},
    {"name":"Licence Title","components":[rect([0,1],[1,1],[0,1],[-356,32],[320,-104]),text("",22,True,"MiddleLeft"),label("Header")]},
    {"name":"Licence View","components":[rect([0,0],[1,1],[0,1],[-356,-252],[320,-144]),
        img("#FFFDF7","Rounded Panel",True),{"type":"rectMask2D"},
        {"type":"scrollRect","content":{"ref":P+"/Licence View/Content"},"horizontal":False,"scrollSensitivity":60}],
     "children":[{"name":"Content","components":[rect([0,1],[1,1],[0.5,1],[0,0],[0,0]),
            {"type":"verticalLayoutGroup","padding":{"left":14,"right":14,"top":12,"bottom":12},"childForceExpandWidth":True,"childControlHeight":True},
            {"type":"contentSizeFitter","verticalFit":"PreferredSize"}],
          "children":[{"name":"Body","components":[rect([0,1],[1,1],[0.5,1],[0,0],[0,0]),text("",15,False,"UpperLeft",{"richText":False}),label("Normal")]}]}]},
    {"name":"Scroll Hint","components":[rect([0,0],[1,0],[0,0.5],[-356,24],[320,42]),text("Drag or turn the wheel to read on.",15,False,"MiddleLeft"),label("Description")]},
    button("Close Button",P+"/Close Button","Close","Secondary",[1,0],[180,48],[-118,44]),
 ])]}
write(B+"Licenses Popup.blueprint.json","the licences of the third-party components the game ships, one at a time; Close hides it",lic)

# a cost in one currency item: its icon and the quantity, in the Requirement colours (disabled while it cannot be paid)
cost={"name":"Currency Cost View","components":[rect([0.5,0.5],[0.5,0.5],[0.5,0.5],[120,40],[0,0]),
        {"type":"uiCurrencyCostView","itemIcon":{"ref":"Icon"},"requirementLabel":{"ref":"Quantity"}},
        {"type":"uiCurrencyCostViewReference"}],
      "children":[{"name":"Icon","components":[rect([0,0.5],[0,0.5],[0,0.5],[36,36],[2,0]),{"type":"image","color":"#FFFFFF","raycastTarget":False,"preserveAspect":True}]},
                  {"name":"Quantity","components":[rect([0,0],[1,1],[0,0.5],[-44,0],[44,0]),text("",22,True,"MiddleLeft"),label("Requirement","uiRequirementLabel")]}]}
write(B+"Currency Cost View.blueprint.json","what a transaction costs in one currency item: its icon and the quantity, greyed while it cannot be paid",cost)
