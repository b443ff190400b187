# The settings screens from the world placeholder, from a fresh data folder: the list, sound, storage,
# the notices and one notice's page, the FAQ with a help link in the web page dialog, the guest upgrade form, and a language change that
# reloads the world in Japanese.
#! after first-start.story
#! window 450x800
timeout 60
wait-scene 05 World
# The start notices come first; read them through.
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
# Then the gift box of the home room.
wait-text Gift box
wait 0.6
tap-text OK
wait 0.5
tap-name SettingsButton
wait-text Settings
wait-text Blocked users
wait 0.8
shot settings.png
tap-text Sound
wait-text Sound effects
wait 0.6
key back
wait 0.6
tap-text Storage
wait-text Saved pictures
wait 0.6
tap-text Save
wait 0.6
tap-text Notices
wait-text [Notice] Welcome to Lumvex
wait 1
shot settings-notices.png
tap-text [Notice] Welcome to Lumvex
wait-text Welcome to Lumvex
wait 0.5
shot settings-notice-page.png
# The page's close button (top right) leads back to the list, the back key to Settings.
tap 662 1153
wait 0.6
wait-text [Notice] Welcome to Lumvex
key back
wait 0.6
tap-text My code
wait-text Copy code
tap-text Copy code
wait-text Copied
key back
wait 0.6
drag 375 300 375 1200 0.4
wait 1
wait-text Version
tap-text FAQ
wait-text How do I keep my account when I change phones?
wait 0.6
shot faq.png
tap-text How do I keep my account when I change phones?
wait-text Learn more
wait 0.6
tap-text http://127.0.0.1:5080/pages/help/account_...
wait-text Your account
wait 1
wait 0.5
key back
wait 0.6
key back
wait 0.6
key back
wait 0.6
tap-text Privacy policy
wait-text Privacy policy
wait 1
key back
wait 0.6
drag 375 1200 375 300 0.4
wait 1
tap-text Account
wait-text Register your account
tap-text E-mail
type mia@example.com
tap-text Password
type secret12
tap-text Confirm password
type secret12
wait 0.6
shot account-upgrade.png
key back
wait 0.6
tap-text Language
wait-text Show the app in Japanese
tap-text Show the app in Japanese
wait 0.4
shot language.png
tap-text Save
wait-log user/modify_language
wait-scene 05 World
# The gift box came once this run already: the room opens without it.
wait 2
tap-name SettingsButton
wait-text 設定
wait-text ブロックリスト
