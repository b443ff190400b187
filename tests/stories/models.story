# My models from a fresh account: switching with slides, a skin colour, the displayed model, the add panel,
# adding the third model and receiving the new items of the first.
#! args --demo-models
#! window 450x800
timeout 40
wait-log models demo: signed in
wait-text Lumi
wait-log my models: showing 10001
# The busy veil stays up a moment after the wearing list comes.
wait 1.5
shot my-models.png
tap-name New Items Button
wait-text Receive all
wait 1.5
shot new-items.png
tap-text Receive all
wait-log my models: new items of 10001 received
wait-text You got new items!
tap-text OK
frames 20
tap-name Skin 3
wait-log my models: colour 3 of 10001
frames 20
tap-name Right
wait-log my models: showing 10002
wait-text Nova
frames 20
tap-text Set as main
wait-log my models: displayed 10002
frames 20
shot models-main.png
tap-name Right
wait-log my models: add panel
wait 1.2
shot models-add-panel.png
tap-text Choose a model
wait-text Add this model
frames 30
shot add-model.png
tap-text Add this model
wait-text You got a new model!
tap-text OK
wait-log my models: showing 10003
wait-text Sol
# The busy veil stays up a moment after the last request.
wait 1.5
shot models-added.png
