# My models from a fresh account: switching with slides, a skin colour, the displayed model, the add panel,
# adding the third model and receiving the new items of the first.
#! args --demo-models
#! window 450x800
timeout 60
wait-log models demo: signed in
wait-text Lumi
wait-screen My Model View
wait-log my models: showing 10001 wearing 100020,100031,100041,100049,100058,100066,100074,100082,100091,100122,100114,500000
# The busy veil stays up a moment after the wearing list comes.
wait-still
shot my-models.png
tap-name New Items Button
wait-text Receive all
wait-still
shot new-items.png
tap-text Receive all
wait-log my models: new items of 10001 received
wait-text You got new items!
tap-text OK
tap-name Skin 3
wait-log my models: colour 3 of 10001
tap-name Right
wait-log my models: showing 10002 wearing 200022,200033,200044,200052,200059,200068,200075,200083,200093,200121,500001
wait-text Nova
tap-text Set as main
wait-log my models: displayed 10002
wait-still
shot models-main.png
tap-name Right
wait-log my models: add panel
wait-still
shot models-add-panel.png
tap-text Choose a model
wait-text Add this model
wait-still
shot add-model.png
tap-text Add this model
wait-text You got a new model!
tap-text OK
wait-log my models: showing 10003 wearing 300020,300031,300041,300049,300058,300066,300082,300090,300114,500003
wait-text Sol
# The busy veil stays up a moment after the last request.
wait-still
shot models-added.png
